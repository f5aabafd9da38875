using Engine.Core;

namespace Engine.Services;

/// <summary>
/// The current date and time, counted on a monotonic clock from an anchor, so that changing the device clock
/// during a run does not move it. The anchor is the wall clock at start, replaced once per run by the first
/// server time it is given (a reply's Date header).
/// </summary>
public sealed class TrustedClock
{
    private readonly IClock _clock;
    private readonly TimeZoneInfo _timeZone;
    private readonly object _gate = new();
    private DateTime _anchorUtc;
    private TimeSpan _anchorElapsed;

    /// <param name="clock">The monotonic clock that measures time since the anchor.</param>
    /// <param name="wallClockUtc">Read once, now, for the starting anchor; the machine's clock when not given.</param>
    /// <param name="timeZone">The zone of <see cref="Now"/>; the machine's zone when not given.</param>
    public TrustedClock(IClock clock, Func<DateTime>? wallClockUtc = null, TimeZoneInfo? timeZone = null)
    {
        _clock = clock;
        _timeZone = timeZone ?? TimeZoneInfo.Local;
        _anchorUtc = AsUtc(wallClockUtc is null ? DateTime.UtcNow : wallClockUtc());
        _anchorElapsed = clock.Elapsed;
    }

    /// <summary>True once <see cref="AnchorToServer"/> has taken a server time.</summary>
    public bool IsAnchoredToServer { get; private set; }

    public DateTime UtcNow
    {
        get
        {
            lock (_gate)
            {
                return _anchorUtc + (_clock.Elapsed - _anchorElapsed);
            }
        }
    }

    /// <summary>The current time in the clock's time zone.</summary>
    public DateTime Now => TimeZoneInfo.ConvertTimeFromUtc(UtcNow, _timeZone);

    /// <summary>Re-anchors to a server's time; only the first call of a run counts, later ones are ignored.</summary>
    public void AnchorToServer(DateTimeOffset serverTime)
    {
        lock (_gate)
        {
            if (IsAnchoredToServer)
            {
                return;
            }

            _anchorUtc = serverTime.UtcDateTime;
            _anchorElapsed = _clock.Elapsed;
            IsAnchoredToServer = true;
        }
    }

    private static DateTime AsUtc(DateTime time) => time.Kind switch
    {
        DateTimeKind.Utc => time,
        DateTimeKind.Local => time.ToUniversalTime(),
        _ => DateTime.SpecifyKind(time, DateTimeKind.Utc),
    };
}
