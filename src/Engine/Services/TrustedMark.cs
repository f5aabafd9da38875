using System.Globalization;

namespace Engine.Services;

/// <summary>
/// A moment taken on the <see cref="TrustedClock"/>, kept with what later tells how long ago it was: within the run
/// that took it the monotonic clock, across runs the boot-time reading taken with it. Written to a store as text.
/// </summary>
public sealed record TrustedMark(DateTime Utc, BootReading? Boot)
{
    /// <summary>The clock of the run that took the mark; null for a mark read back from a store.</summary>
    internal TrustedClock? Run { get; init; }

    /// <summary>The run's monotonic reading at the mark.</summary>
    internal TimeSpan RunElapsed { get; init; }

    /// <summary>"2026-12-23T01:00:00.0000000Z", followed by the boot id and the ticks since boot when there is a reading.</summary>
    public string ToText() =>
        Boot is { } boot
            ? string.Create(CultureInfo.InvariantCulture, $"{Utc:o} {boot.BootId} {boot.SinceBoot.Ticks}")
            : Utc.ToString("o", CultureInfo.InvariantCulture);

    public static bool TryParse(string? text, out TrustedMark mark)
    {
        mark = null!;
        var parts = (text ?? "").Split(' ');
        if (parts.Length is not (1 or 3)
            || !DateTime.TryParseExact(parts[0], "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var utc)
            || utc.Kind != DateTimeKind.Utc)
        {
            return false;
        }

        BootReading? boot = null;
        if (parts.Length == 3)
        {
            if (parts[1].Length == 0 || !long.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var ticks))
            {
                return false;
            }

            boot = new BootReading(parts[1], TimeSpan.FromTicks(ticks));
        }

        mark = new TrustedMark(utc, boot);
        return true;
    }
}
