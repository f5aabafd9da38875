using System.Text.RegularExpressions;

namespace Backend.Validation;

/// <summary>The checks on a bank account the user adds as a payout method.</summary>
internal static partial class BankAccountRules
{
    public const int MaxNameLength = 100;

    /// <summary>The options of the app's account-type list, accepted exactly as written.</summary>
    public static readonly IReadOnlyList<string> AccountTypes = ["Savings", "Current"];

    /// <summary>An IFSC code: four letters of the bank, a zero, six letters or digits of the branch.</summary>
    public static bool IsValidIfsc(string? text) => WholeText.IsClean(text) && Ifsc().IsMatch(text!);

    public static bool IsValidAccountNumber(string? text) => WholeText.IsClean(text) && AccountNumber().IsMatch(text!);

    public static bool IsValidAccountType(string? text) => text is not null && AccountTypes.Contains(text, StringComparer.Ordinal);

    /// <summary>A name is a whole text (see <see cref="WholeText"/>) of at most 100 characters.</summary>
    public static bool IsValidName(string? text) => WholeText.IsClean(text) && text!.Length <= MaxNameLength;

    [GeneratedRegex(@"\A[A-Za-z]{4}0[A-Za-z0-9]{6}\z", RegexOptions.CultureInvariant)]
    private static partial Regex Ifsc();

    [GeneratedRegex(@"\A[0-9]{9,18}\z", RegexOptions.CultureInvariant)]
    private static partial Regex AccountNumber();
}
