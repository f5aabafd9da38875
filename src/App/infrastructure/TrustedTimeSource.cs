using Engine.Services;

namespace App.Infrastructure;

/// <summary>The current time from the runtime's trusted clock, which changes of the device clock do not move.</summary>
public sealed class TrustedTimeSource : Singleton<TrustedTimeSource>
{
    /// <summary>The current local time.</summary>
    public DateTime Now => Clock.Now;

    public DateTime UtcNow => Clock.UtcNow;

    /// <summary>The moment now, to be kept with a recorded time so that a later run can tell how long ago it was.</summary>
    public TrustedMark Mark() => Clock.Mark();

    /// <summary>The time that has surely passed since the mark; across runs it may count short, never long.</summary>
    public TimeSpan ElapsedSince(TrustedMark mark) => Clock.ElapsedSince(mark);

    /// <summary>A time read from <see cref="Now"/> as UTC.</summary>
    public DateTime ToUtc(DateTime time) => Clock.ToUtc(time);

    private TrustedClock Clock => Runtime.Services.Get<TrustedClock>();
}
