using System.Net;

namespace IdentityService.Verification;

/// <summary>The small HTML page the mailed link opens.</summary>
internal static class VerifyPage
{
    public static string Verified(string email) =>
        Render("Your email has been verified", $"You can now sign in with your new account ({WebUtility.HtmlEncode(email)}).");

    public static string Expired() =>
        Render("This link has expired", "Ask the app to send a new verification email and open the newest link.");

    public static string Invalid() =>
        Render("This link is invalid", "The link is malformed or has already been used. Ask the app to send a new verification email.");

    public static string Disabled() => Render("This account is disabled", "The address cannot be verified while the account is disabled.");

    private static string Render(string title, string text) => $$"""
        <!DOCTYPE html>
        <html lang="en">
        <head>
        <meta charset="utf-8">
        <meta name="viewport" content="width=device-width, initial-scale=1">
        <title>{{title}} · USDT Seller</title>
        <style>
        body { font-family: system-ui, sans-serif; background: #f4f6fa; color: #1b2430; margin: 0; }
        main { max-width: 28rem; margin: 12vh auto; background: #fff; border-radius: 12px; padding: 2rem; box-shadow: 0 2px 12px #0001; }
        h1 { font-size: 1.3rem; margin-top: 0; }
        </style>
        </head>
        <body><main><h1>{{title}}</h1><p>{{text}}</p></main></body>
        </html>
        """;
}
