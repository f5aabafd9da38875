using Engine.Core;
using Engine.Desktop.Loop;

namespace Engine.Desktop.Tests;

/// <summary>
/// Stands in for the wait on window events, on a manual clock: a timed wait moves the clock on by its timeout,
/// rounded up to the millisecond as the real wait's poll does; a wake, or what is scripted to happen during it
/// (events arriving, another thread waking the loop), end it first.
/// </summary>
internal sealed class ScriptedWait(ManualClock clock) : ILoopWait
{
    private readonly Queue<(double After, Action Arrive)> _arrivals = new();
    private int _woken;

    public bool EventsEndWait => true;

    /// <summary>Every timeout the loop asked for, in order.</summary>
    public List<TimeSpan> Timeouts { get; } = [];

    /// <summary>
    /// Runs <paramref name="happen"/> <paramref name="after"/> seconds into the next wait (if it lasts that long); the
    /// wait then ends as woken if it woke the loop, else as ended by window events.
    /// </summary>
    public void DuringNextWait(double after, Action happen) => _arrivals.Enqueue((after, happen));

    public WaitEnd Wait(TimeSpan timeout)
    {
        Timeouts.Add(timeout);
        if (Interlocked.Exchange(ref _woken, 0) == 1)
        {
            return WaitEnd.Woken;
        }

        var seconds = timeout == Timeout.InfiniteTimeSpan ? double.PositiveInfinity : Math.Ceiling(timeout.TotalMilliseconds) / 1000;
        if (_arrivals.TryPeek(out var next) && next.After <= seconds)
        {
            _arrivals.Dequeue();
            clock.Advance(next.After);
            next.Arrive();
            return Interlocked.Exchange(ref _woken, 0) == 1 ? WaitEnd.Woken : WaitEnd.WindowEvents;
        }

        if (double.IsPositiveInfinity(seconds))
        {
            throw new InvalidOperationException("The loop waits for good: nothing but a wake could end this wait.");
        }

        clock.Advance(seconds);
        return WaitEnd.TimedOut;
    }

    public void Wake() => Volatile.Write(ref _woken, 1);
}
