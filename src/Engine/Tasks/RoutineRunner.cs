using Engine.Core;

namespace Engine.Tasks;

/// <summary>Resumes every running routine once per frame when what it waits for has come.</summary>
public sealed class RoutineRunner
{
    private readonly FrameTime _time;
    private readonly MainThreadQueue _mainThread;
    private readonly List<Routine> _running = [];
    private readonly List<Routine> _snapshot = [];

    internal RoutineRunner(FrameTime time, MainThreadQueue mainThread)
    {
        _time = time;
        _mainThread = mainThread;
    }

    public int Count => _running.Count(r => r.IsRunning);

    internal void Start(Routine routine)
    {
        routine.Step(_time);
        if (routine.IsRunning)
        {
            _running.Add(routine);
            WakeWhenTaskEnds(routine);
        }
    }

    internal void ResumeAll()
    {
        _snapshot.Clear();
        _snapshot.AddRange(_running);
        foreach (var routine in _snapshot)
        {
            if (routine.IsRunning && routine.IsReady(_time))
            {
                routine.Step(_time);
                WakeWhenTaskEnds(routine);
            }
        }

        _running.RemoveAll(static r => !r.IsRunning);
    }

    /// <summary>
    /// The earliest moment a routine may want a frame, in unscaled seconds; the current time when one polls every
    /// frame; null when every routine waits for something that will wake the loop by itself.
    /// </summary>
    internal double? NextDue()
    {
        double? due = null;
        foreach (var routine in _running)
        {
            if (!routine.IsRunning)
            {
                continue;
            }

            double? at = routine.Waiting switch
            {
                null or WaitUntil => _time.UnscaledTime,
                WaitRealSeconds => routine.ResumeAt,
                WaitSeconds when _time.TimeScale > 0 => _time.UnscaledTime + ((routine.ResumeAt - _time.Time) / _time.TimeScale),
                Task { IsCompleted: true } => _time.UnscaledTime,
                Routine { IsRunning: false } => _time.UnscaledTime,
                _ => null,
            };
            if (at is { } value && (due is null || value < due))
            {
                due = value;
            }
        }

        return due;
    }

    private void WakeWhenTaskEnds(Routine routine)
    {
        if (routine.Waiting is Task { IsCompleted: false } task)
        {
            task.ContinueWith(_ => _mainThread.Post(static () => { }), TaskScheduler.Default);
        }
    }
}
