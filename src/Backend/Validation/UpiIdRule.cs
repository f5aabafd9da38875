using System.Text.RegularExpressions;

namespace Backend.Validation;

/// <summary>
/// A UPI id is "name@handle": a name of 2 to 256 letters, digits, '.', '-' or '_', then one '@', then a
/// handle of 2 to 64 letters and digits that begins with a letter (the payment provider, as in
/// "okaxis" or "ybl"). Two ids that differ only in letter case are the same id.
/// </summary>
internal static partial class UpiIdRule
{
    public static bool IsValid(string? text) => WholeText.IsClean(text) && Pattern().IsMatch(text!);

    [GeneratedRegex(@"\A[A-Za-z0-9._-]{2,256}@[A-Za-z][A-Za-z0-9]{1,63}\z", RegexOptions.CultureInvariant)]
    private static partial Regex Pattern();
}
