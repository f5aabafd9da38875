/*
 * Builds the HTML that ResetPageEndpoints returns: the form, the success page and the refusals it
 * picks by error code. Each page passes through the private Render, which adds the form's style to
 * the shared ServicePage layout. That layout inserts the body as it stands, so values passed in
 * must be HTML-encoded here.
 */
using System.Net;
using IdentityService.Http;

namespace IdentityService.PasswordReset;

/// <summary>The HTML pages of the mailed reset link: the form that asks for the new password twice, and its outcomes.</summary>
internal static class ResetPage
{
    /// <summary>
    /// The action has no query string, so the code travels in the hidden field. The input names
    /// must match the ones SubmitAsync reads. When a problem is given, the same form returns with
    /// the message above it and both password boxes empty.
    /// </summary>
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

    /// <summary>
    /// The hour is fixed text and must change together with PasswordResetService.Lifetime.
    /// </summary>
    public static string Expired() => Render(
        "This link has expired",
        "<p>Reset links work for one hour. In USDT Seller, tap \"Forgot password?\" on the sign-in form to get a new one.</p>");

    /// <summary>
    /// Also the fallback for other refusal codes, and for a post that is not a form, states no
    /// length or exceeds 16 KB.
    /// </summary>
    public static string Invalid() => Render(
        "This link is invalid",
        "<p>The link is malformed or has already been used. In USDT Seller, tap \"Forgot password?\" on the sign-in form to get a new one.</p>");

    public static string Disabled() => Render("This account is disabled", "<p>The password cannot be reset while the account is disabled.</p>");

    // The form's controls; the rest of the look is every service page's.
    private const string FormStyle = """
        label { display: block; margin: 1rem 0 0; font-weight: 600; }
        input[type=password] { display: block; width: 100%; box-sizing: border-box; margin-top: .4rem; padding: .6rem; border: 1px solid #c9d1dc; border-radius: 8px; font: inherit; }
        .rule { color: #5b6675; font-size: .9rem; }
        .problem { color: #b42318; font-weight: 600; }
        button { margin-top: 1rem; padding: .7rem 1.2rem; border: 0; border-radius: 8px; background: #1f6feb; color: #fff; font: inherit; cursor: pointer; }
        """;

    /// <summary>
    /// The style ends up in an inline style element, which the endpoint's content security policy
    /// permits; a script added to a page would be blocked.
    /// </summary>
    private static string Render(string title, string body) => ServicePage.Render(title, body, FormStyle);
}
