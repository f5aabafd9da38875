using Engine.Core;
using Engine.UI;

namespace Engine.Desktop.Loop;

/// <summary>
/// Decides, once per turn of the window loop, whether the runtime runs a frame and whether that frame is drawn.
/// A frame runs when input arrived, work was posted, or the runtime says one is due, at most at the target frame
/// rate. It is drawn only when something asked for a redraw (a setter, input, a tween moving a rectangle, a toast),
/// when the focused control's caret blinks, or when a graphic asked again while being drawn (a spinner).
/// </summary>
internal sealed class FrameScheduler
{
    // While nothing is due the loop still polls input: this often just after input or a frame, so that typing and
    // dragging stay smooth, and half as often once the page has been still for a while. A person does not feel the
    // first 30 ms after a still spell (input is still handled within 50 ms), and a still page wakes half as often.
    internal static readonly TimeSpan PollInterval = TimeSpan.FromMilliseconds(15);
    internal static readonly TimeSpan StillPollInterval = TimeSpan.FromMilliseconds(30);
    internal const double StillAfterSeconds = 1.0;

    // A frame a hair early still counts as on time, so rounding in the clock never drops one.
    private const double FrameSlack = 0.0005;

    private readonly Runtime _runtime;
    private readonly UiSystem _ui;
    private int _woken;
    private bool _frameWanted;
    private bool _drawAgain;
    private double _earliestNextFrame = double.NegativeInfinity;
    private double? _focusDue;
    private double _lastActivity;

    public FrameScheduler(Runtime runtime, UiSystem ui)
    {
        _runtime = runtime;
        _ui = ui;
    }

    /// <summary>Asks for a frame at the next turn; safe from any thread (posted main-thread work, a shown toast).</summary>
    public void Wake() => Volatile.Write(ref _woken, 1);

    /// <summary>Runs a frame when one is due; says whether to draw it, or how long the loop may sleep.</summary>
    public FrameStep Step(bool inputArrived)
    {
        var now = _runtime.Clock.Elapsed.TotalSeconds;
        if (inputArrived)
        {
            _lastActivity = now;
        }

        _frameWanted |= inputArrived | Interlocked.Exchange(ref _woken, 0) == 1 | _drawAgain;
        var due = _runtime.NextFrameDue();
        if (!_frameWanted && (due is null || due > now))
        {
            var poll = now - _lastActivity >= StillAfterSeconds ? StillPollInterval : PollInterval;
            var untilDue = due is null ? poll : TimeSpan.FromSeconds(due.Value - now);
            return FrameStep.Idle(untilDue < poll ? untilDue : poll);
        }

        if (now + FrameSlack < _earliestNextFrame)
        {
            return FrameStep.Idle(TimeSpan.FromSeconds(_earliestNextFrame - now));
        }

        var caretDue = _focusDue;
        _lastActivity = now;
        _runtime.Frame();
        var frameTime = _runtime.Time.UnscaledTime;
        _earliestNextFrame = now + (1.0 / _runtime.Time.TargetFrameRate);
        _frameWanted = false;

        var draw = _runtime.ConsumeRedrawRequest() | _drawAgain | (caretDue is { } blink && frameTime >= blink);
        _drawAgain = false;
        _focusDue = _ui.Focused?.NextDue(frameTime);
        return FrameStep.Ran(draw);
    }

    /// <summary>Call after drawing: a graphic that animates asks for a redraw while it is drawn.</summary>
    public void Drawn() => _drawAgain = _runtime.ConsumeRedrawRequest();

    /// <summary>How long until the frame rate allows the next frame; the loop rests that long after a frame.</summary>
    public TimeSpan UntilNextFrameAllowed()
    {
        var wait = _earliestNextFrame - _runtime.Clock.Elapsed.TotalSeconds;
        return wait > 0 ? TimeSpan.FromSeconds(wait) : TimeSpan.Zero;
    }

    // A plain sleep, not a wait on an event that posting could set: timed waits allocate on every call, and the
    // sleeps are never longer than a poll interval or a frame, so posted work waits at most that long.
    public static void Sleep(TimeSpan timeout)
    {
        if (timeout > TimeSpan.Zero)
        {
            Thread.Sleep(timeout);
        }
    }
}
