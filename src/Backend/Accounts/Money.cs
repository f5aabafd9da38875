using System.Globalization;

namespace Backend.Accounts;

internal static class Money
{
    /// <summary>USDT on TRON has six decimals; no amount we accept or produce has more.</summary>
    public const int UsdtDecimals = 6;

    /// <summary>
    /// The most USDT an amount or a balance may be, and the highest rate in INR per USDT. Far above any real
    /// account, and far enough below decimal's limit that every product and sum of them is exact.
    /// </summary>
    public const decimal MaxUsdt = 1_000_000_000_000m;

    public const decimal MaxRate = 1_000_000m;

    public static bool IsAmount(decimal value) => value > 0 && value <= MaxUsdt;

    public static bool IsRate(decimal value) => value > 0 && value <= MaxRate;

    /// <summary>Drops trailing zeros so that 12.500000 is stored and shown as 12.5.</summary>
    public static decimal Normalize(decimal value) => value / 1.000000000000000000000000000000000m;

    public static string Text(decimal value) => Normalize(value).ToString(CultureInfo.InvariantCulture);

    public static bool HasAtMostUsdtDecimals(decimal value) => decimal.Round(value, UsdtDecimals) == value;

    /// <summary>
    /// Reads an amount the way clients write it: invariant digits, a point, perhaps an exponent, and nothing
    /// around them (a blank or a line break makes it no amount; decimal's own parser would let trailing NULs pass).
    /// </summary>
    public static bool TryParse(string? text, out decimal value)
    {
        value = 0;
        return Validation.WholeText.IsClean(text)
            && decimal.TryParse(text, NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, CultureInfo.InvariantCulture, out value);
    }
}
