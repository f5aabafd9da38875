using System.Globalization;
using App.Session;

namespace App.Wallet;

/// <summary>
/// Reads a withdrawal amount strictly: digits with at most one decimal separator, which may be '.' or the culture's
/// own, and at most six decimals. Anything a lenient number reader would also take (group separators, exponents,
/// signs, NaN, infinities) is refused with words that say what to type instead, so that "2,5" is never sent as 25.
/// </summary>
public static class WithdrawalAmount
{
    public const string NotPlainDigits = "Type the amount in digits only, such as 12.5.";
    public const string HasSign = "Type the amount without a sign, such as 12.5.";
    public const string HasExponent = "Type the amount in full, without an exponent: 1000, not 1e3.";
    public const string HasGroups = "Type the amount without thousands separators, such as 1000 or 12.5.";
    public const string TwoSeparators = "Use only one decimal separator in the amount.";
    public const string TooManyDecimals = "A USDT amount can have at most 6 decimals.";
    public const string Zero = "Enter an amount above 0.";

    /// <summary>The refusal of <paramref name="text"/> in words for the user, or null with the amount it says.</summary>
    public static string? Read(string text, CultureInfo culture, decimal available, out decimal amount)
    {
        amount = 0;
        var format = culture.NumberFormat;
        var trimmed = text.Trim();
        var separators = 0;
        var decimals = 0;
        string? refusal = null;
        foreach (var c in trimmed)
        {
            if (char.IsAsciiDigit(c))
            {
                decimals += separators > 0 ? 1 : 0;
            }
            else if (IsDecimalSeparator(c, format))
            {
                separators++;
            }
            else
            {
                refusal ??= RefusalOf(c, format);
            }
        }

        refusal ??= separators > 1 ? TwoSeparators : null;
        if (refusal is not null)
        {
            return refusal;
        }

        var invariant = new string([.. trimmed.Select(c => char.IsAsciiDigit(c) ? c : '.')]);
        if (!invariant.Any(char.IsAsciiDigit))
        {
            return NotPlainDigits;
        }

        if (decimals > AmountText.UsdtDecimals)
        {
            return TooManyDecimals;
        }

        // Too many digits for decimal is more than anyone holds.
        if (!decimal.TryParse(invariant, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var value))
        {
            return AboveBalance(available);
        }

        if (value == 0)
        {
            return Zero;
        }

        if (value > available)
        {
            return AboveBalance(available);
        }

        amount = value;
        return null;
    }

    /// <summary>The refusal of an amount above what can be withdrawn.</summary>
    public static string AboveBalance(decimal available) =>
        $"You can withdraw at most {AmountText.Usdt(Math.Max(available, 0))} USDT.";

    private static string RefusalOf(char c, NumberFormatInfo format) => c switch
    {
        '+' or '-' or '\u2212' => HasSign,
        _ when format.NegativeSign.Contains(c) || format.PositiveSign.Contains(c) => HasSign,
        'e' or 'E' => HasExponent,
        ',' => HasGroups,
        _ when format.NumberGroupSeparator.Contains(c) => HasGroups,
        _ => NotPlainDigits,
    };

    private static bool IsDecimalSeparator(char c, NumberFormatInfo format) =>
        c == '.' || (format.NumberDecimalSeparator.Length == 1 && c == format.NumberDecimalSeparator[0]);
}
