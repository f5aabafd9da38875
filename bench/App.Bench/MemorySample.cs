using System.Diagnostics;

namespace App.Bench;

/// <summary>
/// The process's resident memory, the managed heap after a full collection, what the collector keeps committed
/// for it, and the number of threads, at one moment.
/// </summary>
internal sealed record MemorySample(long ResidentBytes, long ManagedBytes, long CommittedBytes, int Threads)
{
    private const double Megabyte = 1024 * 1024;

    public double ResidentMegabytes => ResidentBytes / Megabyte;

    public double ManagedMegabytes => ManagedBytes / Megabyte;

    public double CommittedMegabytes => CommittedBytes / Megabyte;

    /// <summary>Reads the resident set first, as the app has it, and then the heap after a forced collection.</summary>
    public static MemorySample Take()
    {
        using var process = Process.GetCurrentProcess();
        var resident = process.WorkingSet64;
        var threads = process.Threads.Count;
        var managed = GC.GetTotalMemory(forceFullCollection: true);
        return new MemorySample(resident, managed, GC.GetGCMemoryInfo().TotalCommittedBytes, threads);
    }
}
