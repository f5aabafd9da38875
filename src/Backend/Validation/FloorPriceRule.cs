using Backend.Accounts;

namespace Backend.Validation;

/// <summary>A floor price is rupees per USDT: above 0, in paise at the finest, and of a size a rate can have.</summary>
internal static class FloorPriceRule
{
    public const decimal Highest = 100_000m;

    public const string Refusal = "Enter a floor price above 0 and at most 100000 with at most 2 decimals, such as 88.50, or leave it empty for any rate.";

    public static bool TryParse(string text, out decimal floor) =>
        Money.TryParse(text, out floor) && floor > 0 && floor <= Highest && decimal.Round(floor, 2) == floor;
}
