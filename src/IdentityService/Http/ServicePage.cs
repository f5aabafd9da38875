namespace IdentityService.Http;

/// <summary>The one look of the service's own pages (the verification and password-reset links): a title on a card.</summary>
internal static class ServicePage
{
    /// <param name="body">Markup the caller has already encoded.</param>
    /// <param name="style">Further rules for what the page holds beyond text, such as a form.</param>
    public static string Render(string title, string body, string style = "") => $$"""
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
        {{style}}
        </style>
        </head>
        <body><main><h1>{{title}}</h1>{{body}}</main></body>
        </html>
        """;
}
