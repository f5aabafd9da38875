using System.Globalization;

namespace Engine.Services;

/// <summary>
/// The boot-time clock where the system offers one that survives a restart of the app: on Linux the boot's id
/// and its uptime, sleep included. Elsewhere there is none, and times kept across runs fall back to what a
/// server says.
/// </summary>
public sealed class BootClock : IBootClock
{
    private const string BootIdPath = "/proc/sys/kernel/random/boot_id";
    private const string UptimePath = "/proc/uptime";

    private readonly string _bootIdPath;
    private readonly string _uptimePath;

    internal BootClock(string bootIdPath, string uptimePath)
    {
        _bootIdPath = bootIdPath;
        _uptimePath = uptimePath;
    }

    /// <summary>This machine's boot-time clock, or null where the system has none the app can read.</summary>
    public static IBootClock? ForThisMachine()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        var clock = new BootClock(BootIdPath, UptimePath);
        return clock.Read() is null ? null : clock;
    }

    public BootReading? Read()
    {
        try
        {
            var bootId = File.ReadAllText(_bootIdPath).Trim();

            // "350735.47 234388.90": seconds since boot, then the idle time of all processors.
            var uptime = File.ReadAllText(_uptimePath).Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (bootId.Length == 0 || bootId.Any(char.IsWhiteSpace) || uptime.Length == 0
                || !double.TryParse(uptime[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || seconds < 0)
            {
                return null;
            }

            return new BootReading(bootId, TimeSpan.FromSeconds(seconds));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
