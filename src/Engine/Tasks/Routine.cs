using System.Collections;
using Engine.Core;

namespace Engine.Tasks;

/// <summary>
/// A resumable task owned by a component. Each step runs until it yields what it waits for:
/// <c>null</c> (the next frame), <see cref="WaitSeconds"/>, <see cref="WaitRealSeconds"/>, <see cref="WaitUntil"/>,
/// a <see cref="Task"/>, another <see cref="Routine"/>, or a nested <see cref="IEnumerator"/>.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _frames = new();

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _frames.Push(body);
    }

    public Component Owner { get; }

    public bool IsRunning { get; private set; } = true;

    /// <summary>What the routine currently waits for.</summary>
    internal object? Waiting { get; private set; }

    internal double ResumeAt { get; private set; }

    public void Stop()
    {
        if (!IsRunning)
        {
            return;
        }

        IsRunning = false;
        Waiting = null;

        // Disposing runs the finally blocks of an abandoned task, so what it holds (a request) is released.
        while (_frames.TryPop(out var frame))
        {
            try
            {
                (frame as IDisposable)?.Dispose();
            }
            catch (Exception e)
            {
                Services.Log.Error($"Stopping a routine on {Owner.GetType().Name} '{Owner.Name}' failed: {e}");
            }
        }

        Owner.ForgetRoutine(this);
    }

    internal bool IsReady(FrameTime time) => Waiting switch
    {
        null => true,
        WaitSeconds => time.Time >= ResumeAt,
        WaitRealSeconds => time.UnscaledTime >= ResumeAt,
        WaitUntil until => until.Predicate(),
        Task task => task.IsCompleted,
        Routine other => !other.IsRunning,
        _ => true,
    };

    /// <summary>Runs steps until the routine waits for something that is not yet there, or ends.</summary>
    internal void Step(FrameTime time)
    {
        while (IsRunning && _frames.TryPeek(out var frame))
        {
            bool moved;
            try
            {
                moved = frame.MoveNext();
            }
            catch (Exception e)
            {
                Services.Log.Error($"Routine on {Owner.GetType().Name} '{Owner.Name}' failed: {e}");
                Stop();
                return;
            }

            if (!IsRunning)
            {
                return;
            }

            if (!moved)
            {
                _frames.Pop();
                if (_frames.Count == 0)
                {
                    Stop();
                    return;
                }

                continue;
            }

            if (frame.Current is IEnumerator nested)
            {
                _frames.Push(nested);
                continue;
            }

            Wait(frame.Current, time);
            return;
        }
    }

    private void Wait(object? instruction, FrameTime time)
    {
        Waiting = instruction;
        ResumeAt = instruction switch
        {
            WaitSeconds seconds => time.Time + seconds.Seconds,
            WaitRealSeconds real => time.UnscaledTime + real.Seconds,
            _ => 0,
        };
    }
}
