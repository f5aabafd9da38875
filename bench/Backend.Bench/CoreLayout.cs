using System.Diagnostics;
using System.Globalization;

namespace Backend.Bench;

/// <summary>
/// The cores each process of the scale-out run may use, so that each backend instance works as if on a machine of
/// its own: the two instances <c>n</c> cores each, the load generator twice that (it must never be what limits the
/// run), and PostgreSQL with whatever else runs on the machine the cores left over.
/// </summary>
internal sealed record CoreLayout(int[] First, int[] Second, int[] Load, int[] Rest)
{
    /// <summary>The layout for <paramref name="perInstance"/> cores an instance (a fifth of the cores when not given), or none when the cores do not suffice.</summary>
    public static CoreLayout? Choose(int? perInstance)
    {
        var cores = AllowedCores();
        var n = perInstance ?? cores.Length / 5;
        if (n < 1 || cores.Length < 4 * n + 1 || !File.Exists("/usr/bin/taskset"))
        {
            return null;
        }

        return new CoreLayout(cores[..n], cores[n..(2 * n)], cores[(2 * n)..(4 * n)], cores[(4 * n)..]);
    }

    /// <summary>
    /// <paramref name="start"/> run under <c>taskset</c>, so that every thread of the process, the runtime's first ones
    /// included, stays on <paramref name="cores"/>; the runtime is told their number for its thread pool and GC heaps.
    /// </summary>
    public static ProcessStartInfo Pinned(ProcessStartInfo start, int[] cores)
    {
        var pinned = new ProcessStartInfo("/usr/bin/taskset")
        {
            UseShellExecute = false,
            RedirectStandardInput = start.RedirectStandardInput,
            RedirectStandardOutput = start.RedirectStandardOutput,
        };
        pinned.ArgumentList.Add("--cpu-list");
        pinned.ArgumentList.Add(List(cores));
        pinned.ArgumentList.Add(start.FileName);
        foreach (var argument in start.ArgumentList)
        {
            pinned.ArgumentList.Add(argument);
        }

        pinned.Environment["DOTNET_PROCESSOR_COUNT"] = cores.Length.ToString(CultureInfo.InvariantCulture);
        pinned.Environment["DOTNET_GCHeapCount"] = cores.Length.ToString("X", CultureInfo.InvariantCulture);
        return pinned;
    }

    public string Describe() =>
        $"instance 1 on cores {List(First)}, instance 2 on {List(Second)}, the load generator (a process of its own, reading its replies on one socket thread a core) on {List(Load)}, " +
        $"PostgreSQL and the rest of the machine on {List(Rest)}";

    private static string List(int[] cores) =>
        cores.Length > 1 && cores[^1] - cores[0] == cores.Length - 1 ? $"{cores[0]}-{cores[^1]}" : string.Join(',', cores);

    /// <summary>The cores this process may run on (<c>Cpus_allowed_list</c>, e.g. "0-3,8,10-11").</summary>
    private static int[] AllowedCores()
    {
        var line = File.Exists("/proc/self/status")
            ? File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("Cpus_allowed_list:", StringComparison.Ordinal))
            : null;
        if (line is null)
        {
            return [.. Enumerable.Range(0, Environment.ProcessorCount)];
        }

        return
        [
            .. line["Cpus_allowed_list:".Length..].Trim().Split(',').SelectMany(range =>
            {
                var bounds = range.Split('-').Select(b => int.Parse(b, CultureInfo.InvariantCulture)).ToArray();
                return Enumerable.Range(bounds[0], bounds[^1] - bounds[0] + 1);
            }),
        ];
    }
}
