namespace Engine.Desktop.Loop;

/// <summary>
/// Where the window loop rests between turns: until the window has events, another thread wakes it, or the
/// timeout runs out, whichever comes first. A wait that cannot hear the window's events is a plain sleep, and then
/// the loop has to come back often enough to poll for input.
/// </summary>
internal interface ILoopWait
{
    /// <summary>Whether the window's events end a wait; if not, the loop polls for input between rests.</summary>
    bool EventsEndWait { get; }

    /// <summary>Rests up to <paramref name="timeout"/> (<see cref="Timeout.InfiniteTimeSpan"/>: until an event or a wake).</summary>
    WaitEnd Wait(TimeSpan timeout);

    /// <summary>Ends the current or the next wait at once; safe from any thread.</summary>
    void Wake();
}

/// <summary>Why a wait ended.</summary>
internal enum WaitEnd
{
    TimedOut,
    WindowEvents,
    Woken,
}
