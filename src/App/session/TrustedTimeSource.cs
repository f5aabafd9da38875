using Engine.Services;

namespace App.Session;

/// <summary>The current time from the runtime's trusted clock, which changes of the device clock do not move.</summary>
public sealed class TrustedTimeSource : Singleton<TrustedTimeSource>
{
    /// <summary>The current local time.</summary>
    public DateTime Now => Clock.Now;

    public DateTime UtcNow => Clock.UtcNow;

    private TrustedClock Clock => Runtime.Services.Get<TrustedClock>();
}
