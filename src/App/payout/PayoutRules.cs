using System.Text.RegularExpressions;

namespace App.Payout;

/// <summary>
/// The forms of the payout details, checked before anything is sent so that a typo is named under its field; the
/// backend checks them again and stays the authority.
/// </summary>
public static partial class PayoutRules
{
    public const string BadUpiId = "Enter a UPI id of the form name@bank, such as asha.rao@okaxis.";
    public const string BadAccountNumber = "An account number has 9 to 18 digits.";
    public const string BadIfsc = "An IFSC code is 4 letters, a 0, then 6 letters or digits.";
    public const string NameHasOuterBlank = "Remove the blank at the start or end of the name.";
    public const string NameHasHiddenCharacters = "Remove the hidden characters from the name.";

    /// <summary>The longest holder or bank name the backend keeps.</summary>
    public const int MaxNameLength = 100;

    public static readonly string NameTooLong = $"A name can have at most {MaxNameLength} characters.";

    /// <summary>A name of 2 to 256 letters, digits, '.', '-' or '_', one '@', and a handle that begins with a letter.</summary>
    public static string? UpiIdProblem(string text) => UpiId().IsMatch(text) ? null : BadUpiId;

    public static string? AccountNumberProblem(string text) => AccountNumber().IsMatch(text) ? null : BadAccountNumber;

    public static string? IfscProblem(string text) => Ifsc().IsMatch(text) ? null : BadIfsc;

    /// <summary>
    /// A holder or bank name the backend would refuse: a blank at either end (which the field does not show), a
    /// control or text-direction character, or more than <see cref="MaxNameLength"/> characters.
    /// </summary>
    public static string? NameProblem(string text) =>
        text.Length == 0 ? null
        : char.IsWhiteSpace(text[0]) || char.IsWhiteSpace(text[^1]) ? NameHasOuterBlank
        : text.Any(c => char.IsControl(c) || IsDirectionControl(c)) ? NameHasHiddenCharacters
        : text.Length > MaxNameLength ? NameTooLong
        : null;

    // The embeddings, overrides and isolates, the two marks and the Arabic letter mark.
    private static bool IsDirectionControl(char c) =>
        c is >= '\u202A' and <= '\u202E' or >= '\u2066' and <= '\u2069' or '\u200E' or '\u200F' or '\u061C';

    [GeneratedRegex(@"^[A-Za-z0-9._-]{2,256}@[A-Za-z][A-Za-z0-9]{1,63}$", RegexOptions.CultureInvariant)]
    private static partial Regex UpiId();

    [GeneratedRegex("^[0-9]{9,18}$", RegexOptions.CultureInvariant)]
    private static partial Regex AccountNumber();

    [GeneratedRegex("^[A-Za-z]{4}0[A-Za-z0-9]{6}$", RegexOptions.CultureInvariant)]
    private static partial Regex Ifsc();
}
