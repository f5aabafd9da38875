using System.Globalization;
using System.Text;

namespace App.Session;

/// <summary>
/// How the pages show money. USDT in the device culture's separators, grouped in thousands, with up to six decimals
/// and no trailing zeros; rupees the Indian way, in lakhs and crores with two decimals, whatever the device culture.
/// </summary>
public static class AmountText
{
    /// <summary>USDT on TRON has six decimals.</summary>
    public const int UsdtDecimals = 6;

    private const char RupeeSign = '₹';

    /// <summary>The amount in <paramref name="culture"/> (the device culture when not given), such as 1,234,567.891.</summary>
    public static string Usdt(decimal value, CultureInfo? culture = null)
    {
        // Cut towards zero beyond the sixth decimal, so that a balance is never shown larger than it is.
        var shown = decimal.Round(value, UsdtDecimals, MidpointRounding.ToZero);
        if (shown == 0)
        {
            shown = 0;
        }

        return shown.ToString("#,0.######", Thousands(culture ?? CultureInfo.CurrentCulture));
    }

    /// <summary>The amount in rupees, rounded half away from zero to paise, such as ₹1,09,25,925.69.</summary>
    public static string Rupees(decimal value)
    {
        var paise = decimal.Round(value, 2, MidpointRounding.AwayFromZero);
        var digits = Math.Abs(paise).ToString("0.00", CultureInfo.InvariantCulture);
        var whole = digits[..^3];
        var text = new StringBuilder(digits.Length + (whole.Length / 2) + 2);
        if (paise < 0)
        {
            text.Append('-');
        }

        text.Append(RupeeSign);

        // The last three digits of the whole rupees form one group; every two digits before them form another.
        var head = whole.Length > 3 ? whole[..^3] : "";
        for (var i = 0; i < head.Length; i++)
        {
            if (i > 0 && (head.Length - i) % 2 == 0)
            {
                text.Append(',');
            }

            text.Append(head[i]);
        }

        if (head.Length > 0)
        {
            text.Append(',');
        }

        return text.Append(whole[head.Length..]).Append(digits[^3..]).ToString();
    }

    // Some cultures group the Indian way (3, then 2); USDT is grouped in thousands everywhere.
    private static NumberFormatInfo Thousands(CultureInfo culture)
    {
        var format = culture.NumberFormat;
        if (format.NumberGroupSizes is [3])
        {
            return format;
        }

        var copy = (NumberFormatInfo)format.Clone();
        copy.NumberGroupSizes = [3];
        return copy;
    }
}
