namespace Engine.Core;

/// <summary>A clock that moves only when told to, so tests can step time exactly.</summary>
public sealed class ManualClock : IClock
{
    public TimeSpan Elapsed { get; private set; }

    public void Advance(TimeSpan by)
    {
        if (by < TimeSpan.Zero)
        {
            throw new ArgumentOutOfRangeException(nameof(by), "A monotonic clock cannot go backwards.");
        }

        Elapsed += by;
    }

    public void Advance(double seconds) => Advance(TimeSpan.FromSeconds(seconds));
}
