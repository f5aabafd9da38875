using System.Text.RegularExpressions;

namespace Backend.Validation;

/// <summary>The checks on a bank account the user adds as a payout method.</summary>
internal static partial class BankAccountRules
{
    public const int MaxNameLength = 100;

    /// <summary>The options of the app's account-type list, accepted exactly as written.</summary>
    public static readonly IReadOnlyList<string> AccountTypes = ["Savings", "Current"];

    /// <summary>An IFSC code: four letters of the bank, a zero, six letters or digits of the branch.</summary>
    public static bool IsValidIfsc(string? text) => text is not null && Ifsc().IsMatch(text);

    public static bool IsValidAccountNumber(string? text) => text is not null && AccountNumber().IsMatch(text);

    public static bool IsValidAccountType(string? text) => text is not null && AccountTypes.Contains(text, StringComparer.Ordinal);

    /// <summary>A name has a visible character, no control characters and at most 100 characters.</summary>
    public static bool IsValidName(string? text) =>
        text is not null && text.Length <= MaxNameLength && !string.IsNullOrWhiteSpace(text) && !text.Any(char.IsControl);

    [GeneratedRegex("^[A-Za-z]{4}0[A-Za-z0-9]{6}$", RegexOptions.CultureInvariant)]
    private static partial Regex Ifsc();

    [GeneratedRegex("^[0-9]{9,18}$", RegexOptions.CultureInvariant)]
    private static partial Regex AccountNumber();
}
