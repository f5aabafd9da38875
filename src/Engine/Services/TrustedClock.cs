using Engine.Core;

namespace Engine.Services;

/// <summary>
/// The current date and time, counted on a monotonic clock from an anchor, so that changing the device clock
/// during a run does not move it. The anchor is the device clock at start until a server gives its time (the Date
/// header of a reply, the issue time of a token); from then on the clock keeps the server's offset, and every later
/// server time corrects it where it shows the clock behind, or well ahead of, the server.
/// Safe to use from any thread.
/// </summary>
public sealed class TrustedClock
{
    /// <summary>
    /// How far behind the clock a server's time may be and still agree with it: a Date header is cut to whole seconds
    /// and written before the reply travelled, so a correct clock reads up to a second or two past it.
    /// </summary>
    public static readonly TimeSpan ServerTolerance = TimeSpan.FromSeconds(3);

    private readonly IClock _clock;
    private readonly TimeZoneInfo _timeZone;
    private readonly IBootClock? _bootClock;
    private readonly TimeSpan _startElapsed;
    private readonly object _gate = new();
    private DateTime _anchorUtc;
    private TimeSpan _anchorElapsed;

    /// <param name="clock">The monotonic clock that measures time since the anchor.</param>
    /// <param name="deviceClockUtc">Read once, now, for the starting anchor; the machine's clock when not given.</param>
    /// <param name="timeZone">The zone of <see cref="Now"/>; the machine's zone when not given.</param>
    /// <param name="bootClock">Tells how long ago a mark of an earlier run was taken; none where the system has no such clock.</param>
    public TrustedClock(IClock clock, Func<DateTime>? deviceClockUtc = null, TimeZoneInfo? timeZone = null, IBootClock? bootClock = null)
    {
        _clock = clock;
        _timeZone = timeZone ?? TimeZoneInfo.Local;
        _bootClock = bootClock;
        _anchorUtc = AsUtc(deviceClockUtc is null ? DateTime.UtcNow : deviceClockUtc());
        _startElapsed = _anchorElapsed = clock.Elapsed;
    }

    /// <summary>True once a server's time has been taken in this run.</summary>
    public bool IsAnchoredToServer { get; private set; }

    public DateTime UtcNow
    {
        get
        {
            lock (_gate)
            {
                return UtcAt(_clock.Elapsed);
            }
        }
    }

    /// <summary>The current time in the clock's time zone.</summary>
    public DateTime Now => TimeZoneInfo.ConvertTimeFromUtc(UtcNow, _timeZone);

    /// <summary>
    /// Takes a server's time as of now. The first one of a run replaces the device clock's anchor; a later one moves
    /// the clock only where it is ahead of the clock, or more than <see cref="ServerTolerance"/> behind it.
    /// </summary>
    public void TakeServerTime(DateTimeOffset serverTime)
    {
        var server = serverTime.UtcDateTime;
        lock (_gate)
        {
            var elapsed = _clock.Elapsed;
            var estimate = UtcAt(elapsed);
            if (IsAnchoredToServer && server <= estimate && estimate - server <= ServerTolerance)
            {
                return;
            }

            _anchorUtc = server;
            _anchorElapsed = elapsed;
            IsAnchoredToServer = true;
        }
    }

    /// <summary>The moment now, with the readings that later tell how long ago it was.</summary>
    public TrustedMark Mark()
    {
        var boot = _bootClock?.Read();
        lock (_gate)
        {
            var elapsed = _clock.Elapsed;
            return new TrustedMark(UtcAt(elapsed), boot) { Run = this, RunElapsed = elapsed };
        }
    }

    /// <summary>
    /// How much time has surely passed since the mark. A mark of this run is measured on the monotonic clock; one of an
    /// earlier run on the boot-time clock when it is of the same boot, else on the server's time once a server has
    /// answered. Until then nothing vouches for the time between the runs, the device clock least of all (it may have
    /// been set forward), so only this run's own time counts: a wait measured from the mark may end late, never early.
    /// </summary>
    public TimeSpan ElapsedSince(TrustedMark mark)
    {
        ArgumentNullException.ThrowIfNull(mark);
        var bootNow = !ReferenceEquals(mark.Run, this) && mark.Boot is not null ? _bootClock?.Read() : null;
        lock (_gate)
        {
            var elapsed = _clock.Elapsed;
            if (ReferenceEquals(mark.Run, this))
            {
                return elapsed - mark.RunElapsed;
            }

            var thisRun = elapsed - _startElapsed;
            if (mark.Boot is { } then && bootNow is { } now && now.BootId == then.BootId && now.SinceBoot >= then.SinceBoot)
            {
                return Max(thisRun, now.SinceBoot - then.SinceBoot);
            }

            return IsAnchoredToServer ? Max(thisRun, UtcAt(elapsed) - mark.Utc) : thisRun;
        }
    }

    /// <summary>A time read from <see cref="Now"/> (or any time with its kind set) as UTC.</summary>
    public DateTime ToUtc(DateTime time) => time.Kind switch
    {
        DateTimeKind.Utc => time,
        DateTimeKind.Local => time.ToUniversalTime(),
        _ => TimeZoneInfo.ConvertTimeToUtc(time, _timeZone),
    };

    private DateTime UtcAt(TimeSpan elapsed) => _anchorUtc + (elapsed - _anchorElapsed);

    private static TimeSpan Max(TimeSpan a, TimeSpan b) => a > b ? a : b;

    private static DateTime AsUtc(DateTime time) => time.Kind switch
    {
        DateTimeKind.Utc => time,
        DateTimeKind.Local => time.ToUniversalTime(),
        _ => DateTime.SpecifyKind(time, DateTimeKind.Utc),
    };
}
