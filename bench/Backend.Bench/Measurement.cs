namespace Backend.Bench;

/// <summary>What one scenario achieved: throughput and latency percentiles.</summary>
internal sealed record Measurement(string Name, int Requests, int Failures, double Seconds, double P50Ms, double P99Ms)
{
    public double PerSecond => Requests / Seconds;

    public static Measurement From(string name, List<double> latenciesMs, int failures, double seconds)
    {
        latenciesMs.Sort();
        double At(double q) => latenciesMs.Count == 0 ? double.NaN : latenciesMs[Math.Min(latenciesMs.Count - 1, (int)(q * latenciesMs.Count))];
        return new Measurement(name, latenciesMs.Count, failures, seconds, At(0.50), At(0.99));
    }
}
