using System.Globalization;

namespace App.Session;

/// <summary>How the pages show an amount held as a 32-bit float.</summary>
public static class AmountText
{
    /// <summary>The general form of the device's culture: at most seven significant digits, no grouping.</summary>
    public static string Format(float value) => value.ToString("G7", CultureInfo.CurrentCulture);
}
