using System.Globalization;

namespace App.Wallet;

/// <summary>Reads the floor price a seller types: rupees per USDT, above 0, in paise at the finest; empty is any rate.</summary>
public static class FloorPriceText
{
    public const decimal Highest = 100_000m;

    /// <summary>False when the text is no such price; an empty text gives null, the floor cleared.</summary>
    public static bool TryParse(string text, CultureInfo culture, out decimal? floor)
    {
        floor = null;
        var trimmed = text.Trim().TrimStart('₹').Trim();
        if (trimmed.Length == 0)
        {
            return true;
        }

        // The device's decimal separator is taken as well as the point; a group separator is not, so "1,000" is refused
        // rather than read as one rupee or a thousand.
        var separator = culture.NumberFormat.NumberDecimalSeparator;
        if (separator != "." && trimmed.Contains('.', StringComparison.Ordinal) && trimmed.Contains(separator, StringComparison.Ordinal))
        {
            return false;
        }

        var invariant = separator == "." ? trimmed : trimmed.Replace(separator, ".", StringComparison.Ordinal);
        if (!decimal.TryParse(invariant, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var value)
            || value <= 0 || value > Highest || decimal.Round(value, 2) != value)
        {
            return false;
        }

        floor = value;
        return true;
    }
}
