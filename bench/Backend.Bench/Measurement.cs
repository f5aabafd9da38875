/*
 * Derives throughput and percentiles from raw latencies, and merges rounds of one scenario by
 * pooling their samples, not by averaging their figures.
 */
namespace Backend.Bench;

/// <summary>What one scenario achieved: throughput and latency percentiles.</summary>
internal sealed record Measurement(string Name, List<double> LatenciesMs, int Failures, double Seconds)
{
    public int Requests => LatenciesMs.Count;

    public double PerSecond => Requests / Seconds;

    public double P50Ms => At(0.50);

    public double P99Ms => At(0.99);

    public static Measurement Combine(IReadOnlyList<Measurement> rounds)
    {
        var latencies = rounds.SelectMany(r => r.LatenciesMs).ToList();
        latencies.Sort();
        // Takes the name from the first round, so the list must not be empty.
        return new Measurement(rounds[0].Name, latencies, rounds.Sum(r => r.Failures), rounds.Sum(r => r.Seconds));
    }

    private double At(double quantile)
    {
        if (LatenciesMs.Count == 0)
        {
            return double.NaN;
        }
        var sorted = LatenciesMs.Order().ToList();
        // With 150 samples, 0.99 gives 148.5 and so index 148; the cap keeps a quantile of 1
        // inside the list.
        return sorted[Math.Min(sorted.Count - 1, (int)(quantile * sorted.Count))];
    }
}
