using System.Net;

namespace IdentityService.PasswordReset;

/// <summary>The HTML pages of the mailed reset link: the form that asks for the new password twice, and its outcomes.</summary>
internal static class ResetPage
{
    public static string Form(string email, string code, string? problem = null) => Render(
        "Choose a new password",
        $"""
        <p>For {WebUtility.HtmlEncode(email)}.</p>
        {(problem is null ? "" : $"<p class=\"problem\" role=\"alert\">{WebUtility.HtmlEncode(problem)}</p>")}
        <form method="post" action="{PasswordResetService.ResetPath}">
        <input type="hidden" name="oobCode" value="{WebUtility.HtmlEncode(code)}">
        <label>New password<input type="password" name="newPassword" autocomplete="new-password" required autofocus></label>
        <label>Type the password again<input type="password" name="confirmPassword" autocomplete="new-password" required></label>
        <p class="rule">{WebUtility.HtmlEncode(PasswordRule.Message)}.</p>
        <button type="submit">Save the new password</button>
        </form>
        """);

    public static string Changed(string email) => Render(
        "Your password has been changed",
        $"""
        <p>Go back to USDT Seller and sign in as {WebUtility.HtmlEncode(email)} with your new password.</p>
        <p>Wherever the account was still signed in with the old password, it is signed out.</p>
        """);

    public static string Expired() => Render(
        "This link has expired",
        "<p>Reset links work for one hour. In USDT Seller, tap \"Forgot password?\" on the sign-in form to get a new one.</p>");

    public static string Invalid() => Render(
        "This link is invalid",
        "<p>The link is malformed or has already been used. In USDT Seller, tap \"Forgot password?\" on the sign-in form to get a new one.</p>");

    public static string Disabled() => Render("This account is disabled", "<p>The password cannot be reset while the account is disabled.</p>");

    private static string Render(string title, string body) => $$"""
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
        label { display: block; margin: 1rem 0 0; font-weight: 600; }
        input[type=password] { display: block; width: 100%; box-sizing: border-box; margin-top: .4rem; padding: .6rem; border: 1px solid #c9d1dc; border-radius: 8px; font: inherit; }
        .rule { color: #5b6675; font-size: .9rem; }
        .problem { color: #b42318; font-weight: 600; }
        button { margin-top: 1rem; padding: .7rem 1.2rem; border: 0; border-radius: 8px; background: #1f6feb; color: #fff; font: inherit; cursor: pointer; }
        </style>
        </head>
        <body><main><h1>{{title}}</h1>{{body}}</main></body>
        </html>
        """;
}
