using System.Globalization;

namespace Backend.Accounts;

internal static class Money
{
    /// <summary>USDT on TRON has six decimals; no amount we accept or produce has more.</summary>
    public const int UsdtDecimals = 6;

    /// <summary>Drops trailing zeros so that 12.500000 is stored and shown as 12.5.</summary>
    public static decimal Normalize(decimal value) => value / 1.000000000000000000000000000000000m;

    public static string Text(decimal value) => Normalize(value).ToString(CultureInfo.InvariantCulture);

    public static bool HasAtMostUsdtDecimals(decimal value) => decimal.Round(value, UsdtDecimals) == value;

    /// <summary>Reads an amount the way clients write it: invariant digits, a point, perhaps an exponent.</summary>
    public static bool TryParse(string? text, out decimal value) =>
        decimal.TryParse(
            text,
            NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
            CultureInfo.InvariantCulture,
            out value);
}
