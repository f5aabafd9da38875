using System.Text.RegularExpressions;

namespace IdentityService.PasswordReset;

/// <summary>
/// The app's password rule, which its sign-up and sign-in forms apply: a password set on the reset page that broke it
/// could never be typed into the app's sign-in form.
/// </summary>
internal static partial class PasswordRule
{
    public const string Message =
        "Password must be at least 6 characters long and include at least one letter, one number, and one special character";

    public static bool IsMet(string password) => Pattern().IsMatch(password);

    [GeneratedRegex(@"\A(?=.*[A-Za-z])(?=.*\d)(?=.*[@$!%*?&])[A-Za-z\d@$!%*?&]{6,}\z", RegexOptions.None, matchTimeoutMilliseconds: 1000)]
    private static partial Regex Pattern();
}
