using System.Globalization;

namespace Bench.Shared;

/// <summary>
/// What another process costs, read from /proc: CPU time summed over all its threads (in nanoseconds, from the
/// scheduler's own accounting, fine enough for a process that is nearly idle), its threads and its resident memory.
/// </summary>
internal static class ChildProcessStats
{
    /// <summary>CPU time of each live thread, by thread id, in nanoseconds.</summary>
    public static Dictionary<int, long> ThreadCpu(int pid)
    {
        var threads = new Dictionary<int, long>();
        foreach (var task in Directory.EnumerateDirectories($"/proc/{pid}/task"))
        {
            try
            {
                var first = File.ReadAllText(Path.Combine(task, "schedstat")).Split(' ')[0];
                threads[int.Parse(Path.GetFileName(task), CultureInfo.InvariantCulture)] = long.Parse(first, CultureInfo.InvariantCulture);
            }
            catch (IOException)
            {
                // The thread ended between listing and reading.
            }
        }

        return threads;
    }

    public static int Threads(int pid) => Directory.EnumerateDirectories($"/proc/{pid}/task").Count();

    public static double ResidentMegabytes(int pid) => StatusKilobytes(pid, "VmRSS:") / 1024.0;

    /// <summary>
    /// The part of the resident memory that is the process's own (anonymous and shared-memory pages: heaps, stacks,
    /// compiled code); the rest are pages of mapped files (libraries, assemblies) that other processes can share.
    /// </summary>
    public static double PrivateResidentMegabytes(int pid) => (StatusKilobytes(pid, "RssAnon:") + StatusKilobytes(pid, "RssShmem:")) / 1024.0;

    private static double StatusKilobytes(int pid, string field)
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
        {
            if (line.StartsWith(field, StringComparison.Ordinal))
            {
                return long.Parse(line[field.Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
            }
        }

        return double.NaN;
    }

    /// <summary>Percent of one core the process used over <paramref name="span"/> from now.</summary>
    public static double CpuPercentOver(int pid, TimeSpan span) => CpuOver(pid, span).Percent;

    /// <summary>
    /// Percent of one core the process used over <paramref name="span"/> from now, and the milliseconds of CPU each
    /// kind of thread (by its name; threads of one name summed) used in it.
    /// </summary>
    public static (double Percent, Dictionary<string, double> MillisecondsByThread) CpuOver(int pid, TimeSpan span)
    {
        var before = ThreadCpu(pid);
        var wall = System.Diagnostics.Stopwatch.StartNew();
        Thread.Sleep(span);
        var after = ThreadCpu(pid);
        var elapsed = wall.Elapsed;

        // Per thread, so that a thread ending in between takes only its own time along, not the others'.
        long used = 0;
        var byName = new Dictionary<string, double>();
        foreach (var (thread, nanoseconds) in after)
        {
            var spent = nanoseconds - before.GetValueOrDefault(thread);
            used += spent;
            var name = ThreadName(pid, thread);
            byName[name] = byName.GetValueOrDefault(name) + (spent / 1e6);
        }

        return (used / 1e9 / elapsed.TotalSeconds * 100, byName);
    }

    private static string ThreadName(int pid, int thread)
    {
        try
        {
            return File.ReadAllText($"/proc/{pid}/task/{thread}/comm").Trim();
        }
        catch (IOException)
        {
            return "(ended)";
        }
    }
}
