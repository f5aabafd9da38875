/*
 * Sorts a copy of the sample and picks one of its own values, without interpolating.
 */
namespace App.Bench;

/// <summary>Order statistics of a sample, nearest rank.</summary>
internal static class Stats
{
    public static double Median(IReadOnlyList<double> values) => Percentile(values, 50);

    public static double Percentile(IReadOnlyList<double> values, double percent)
    {
        if (values.Count == 0)
        {
            return double.NaN;
        }

        var sorted = values.Order().ToArray();
        // Ten values at 50 percent: rank 5, index 4, the lower middle one.
        var rank = (int)Math.Ceiling(percent / 100 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }
}
