using System.Runtime.InteropServices;

namespace Bench.Shared;

/// <summary>CPU time used by the whole process (every thread, the GL rasteriser's too), read without allocating.</summary>
internal static partial class ProcessCpu
{
    private const int RusageSelf = 0;

    public static TimeSpan Used()
    {
        if (GetResourceUsage(RusageSelf, out var usage) != 0)
        {
            throw new InvalidOperationException("getrusage failed.");
        }

        var micros = (usage.UserSeconds * 1_000_000) + usage.UserMicros + (usage.SystemSeconds * 1_000_000) + usage.SystemMicros;
        return TimeSpan.FromMicroseconds(micros);
    }

    [LibraryImport("libc", EntryPoint = "getrusage")]
    private static partial int GetResourceUsage(int who, out ResourceUsage usage);

    // struct rusage on 64-bit Linux: two timevals, then fourteen longs this program does not read.
    [StructLayout(LayoutKind.Sequential)]
    private unsafe struct ResourceUsage
    {
        public long UserSeconds;
        public long UserMicros;
        public long SystemSeconds;
        public long SystemMicros;
        public fixed long Rest[14];
    }
}
