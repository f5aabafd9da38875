/*
 * Builds the result pages for a verification link: each outcome supplies a fixed title and
 * sentence, and Render wraps the sentence in a paragraph for the shared service page.
 */
using System.Net;
using IdentityService.Http;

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

    /// <summary>
    /// The text goes into the markup as it is, so a caller must encode anything variable first, as
    /// Verified does with the address.
    /// </summary>
    private static string Render(string title, string text) => ServicePage.Render(title, $"<p>{text}</p>");
}
