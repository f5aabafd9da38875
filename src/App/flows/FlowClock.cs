using Engine.Core;

namespace App.Flows;

/// <summary>
/// Real time plus the time a flow skipped: "wait 60" jumps the app's clock a minute ahead at once, while replies
/// from the services still take the real time they take.
/// </summary>
public sealed class FlowClock : IClock
{
    private readonly SystemClock _real = new();
    private TimeSpan _skipped;

    public TimeSpan Elapsed => _real.Elapsed + _skipped;

    public void Skip(double seconds) => _skipped += TimeSpan.FromSeconds(seconds);
}
