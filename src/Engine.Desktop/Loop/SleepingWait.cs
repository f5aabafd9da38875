namespace Engine.Desktop.Loop;

/// <summary>
/// The wait where the window's events cannot be waited on: a plain sleep. It is never asked to sleep longer than
/// an input poll interval or a frame, so a wake is not needed to keep posted work on time.
/// </summary>
internal sealed class SleepingWait : ILoopWait
{
    public bool EventsEndWait => false;

    // A plain sleep rather than a wait on an event that a wake could set: timed waits allocate on every call.
    public WaitEnd Wait(TimeSpan timeout)
    {
        if (timeout > TimeSpan.Zero)
        {
            Thread.Sleep(timeout);
        }

        return WaitEnd.TimedOut;
    }

    public void Wake()
    {
    }
}
