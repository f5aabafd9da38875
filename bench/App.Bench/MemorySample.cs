using System.Diagnostics;

namespace App.Bench;

/// <summary>The process's resident memory and the managed heap after a full collection, at one moment.</summary>
internal sealed record MemorySample(long ResidentBytes, long ManagedBytes)
{
    private const double Megabyte = 1024 * 1024;

    public double ResidentMegabytes => ResidentBytes / Megabyte;

    public double ManagedMegabytes => ManagedBytes / Megabyte;

    /// <summary>Reads the resident set first, as the app has it, and then the heap after a forced collection.</summary>
    public static MemorySample Take()
    {
        using var process = Process.GetCurrentProcess();
        var resident = process.WorkingSet64;
        return new MemorySample(resident, GC.GetTotalMemory(forceFullCollection: true));
    }
}
