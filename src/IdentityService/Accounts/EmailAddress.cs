using System.Text.RegularExpressions;

namespace IdentityService.Accounts;

/// <summary>Checks the shape of an e-mail address and gives the one form it is stored and compared in.</summary>
internal static partial class EmailAddress
{
    // A dot-atom local part and a host name of at least two labels: what a mail system delivers to,
    // without the quoted and bracketed forms no sign-up form sees.
    [GeneratedRegex(
        @"\A[A-Za-z0-9!#$%&'*+/=?^_`{|}~-]+(\.[A-Za-z0-9!#$%&'*+/=?^_`{|}~-]+)*@[A-Za-z0-9]([A-Za-z0-9-]{0,61}[A-Za-z0-9])?(\.[A-Za-z0-9]([A-Za-z0-9-]{0,61}[A-Za-z0-9])?)+\z",
        RegexOptions.CultureInvariant | RegexOptions.ExplicitCapture)]
    private static partial Regex Shape();

    public static bool TryNormalise(string? text, out string normalised)
    {
        normalised = (text ?? "").Trim().ToLowerInvariant();
        var at = normalised.IndexOf('@');
        return normalised.Length <= 254 && at is > 0 and <= 64 && Shape().IsMatch(normalised);
    }
}
