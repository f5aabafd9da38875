using System.Globalization;

namespace Backend.Bench;

/// <summary>
/// How long each core of the machine has been busy, by whatever process (<c>/proc/stat</c>): beside a process's own
/// time it shows how much of its cores other work on the machine took.
/// </summary>
internal static class CoreTimes
{
    private const double TicksPerSecond = 100;

    /// <summary>Busy seconds of each core by its number; empty where the system does not tell.</summary>
    public static Dictionary<int, double> Busy()
    {
        var busy = new Dictionary<int, double>();
        if (!File.Exists("/proc/stat"))
        {
            return busy;
        }

        foreach (var line in File.ReadLines("/proc/stat"))
        {
            // "cpu3 user nice system idle iowait irq softirq steal ...": the lines of single cores.
            if (line.Length < 4 || !line.StartsWith("cpu", StringComparison.Ordinal) || line[3] == ' ')
            {
                continue;
            }

            var fields = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var ticks = fields[1..].Select(f => long.Parse(f, CultureInfo.InvariantCulture)).ToArray();
            var idle = ticks[3] + ticks[4];
            busy[int.Parse(fields[0][3..], CultureInfo.InvariantCulture)] = (ticks[..8].Sum() - idle) / TicksPerSecond;
        }

        return busy;
    }
}
