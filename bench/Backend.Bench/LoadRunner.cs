/*
 * Drives a closed loop on each connection: the next request goes out only once the last one is
 * answered, so the load follows the speed of the server. RunAsync passes through the loops twice,
 * first unrecorded as a warm-up and then recorded, and wraps the second pass in a Measurement.
 * Each loop fills a latency list of its own, while the clock and failure count are shared.
 */
using System.Diagnostics;

namespace Backend.Bench;

/// <summary>
/// Runs one request loop per connection for a fixed time after a warm-up and records every latency.
/// Loops stop by themselves when the time is up.
/// </summary>
internal static class LoadRunner
{
    public static async Task<Measurement> RunAsync(
        string name, int connections, TimeSpan warmUp, TimeSpan duration, Func<int, long, Task<bool>> request)
    {
        await RunLoopsAsync(connections, warmUp, request, record: false);
        return await RunLoopsAsync(connections, duration, request, record: true) is var (latencies, failures, seconds)
            ? new Measurement(name, latencies, failures, seconds)
            : throw new InvalidOperationException();
    }

    private static async Task<(List<double> Latencies, int Failures, double Seconds)> RunLoopsAsync(
        int connections, TimeSpan duration, Func<int, long, Task<bool>> request, bool record)
    {
        var perLoop = new List<double>[connections];
        var failures = 0;
        var clock = Stopwatch.StartNew();
        var loops = Enumerable.Range(0, connections).Select(async loop =>
        {
            var latencies = perLoop[loop] = new List<double>(100_000);
            // The limit is checked only before a request, so one in flight at the end still
            // finishes and counts; n starts from 0 again in each pass.
            for (long n = 0; clock.Elapsed < duration; n++)
            {
                var started = Stopwatch.GetTimestamp();
                var ok = await request(loop, n);
                if (!ok)
                {
                    Interlocked.Increment(ref failures);
                }
                if (record)
                {
                    latencies.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                }
            }
        }).ToArray();
        await Task.WhenAll(loops);
        // Read after the last loop has ended, so that this overrun is part of the time throughput
        // is divided by.
        var seconds = clock.Elapsed.TotalSeconds;
        return (perLoop.SelectMany(l => l).ToList(), failures, seconds);
    }
}
