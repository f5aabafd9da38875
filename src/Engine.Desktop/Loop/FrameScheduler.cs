using Engine.Core;
using Engine.UI;

namespace Engine.Desktop.Loop;

/// <summary>
/// Decides, once per turn of the window loop, whether the runtime runs a frame and whether that frame is drawn.
/// A frame runs when input arrived, work was posted, or the runtime says one is due, at most at the target frame
/// rate. It is drawn only when something asked for a redraw (a setter, input, a tween moving a rectangle, a toast),
/// when the focused control's caret blinks, or when a graphic asked again while being drawn (a spinner). Between
/// frames the loop waits until the next thing is due, or for good while nothing is, where the window's events and
/// a wake end the wait; where they cannot, it comes back often enough to poll for input.
/// </summary>
internal sealed class FrameScheduler : IDisposable
{
    // Where the window's events do not end a wait, the loop polls input while nothing is due: this often just after
    // input or a frame, so that typing and dragging stay smooth, and half as often once the page has been still. A
    // person does not feel the first 30 ms after a still spell (input is still handled within 50 ms). A looping
    // sound, which no event announces the end of, is looked after this often too.
    internal static readonly TimeSpan PollInterval = TimeSpan.FromMilliseconds(15);
    internal static readonly TimeSpan StillPollInterval = TimeSpan.FromMilliseconds(30);
    internal const double StillAfterSeconds = 1.0;

    // A frame a hair early still counts as on time, so rounding in the clock never drops one.
    private const double FrameSlack = 0.0005;

    private readonly Runtime _runtime;
    private readonly UiSystem _ui;
    private readonly ILoopWait _wait;
    private int _woken;
    private bool _frameWanted;
    private bool _drawAgain;
    private double _earliestNextFrame = double.NegativeInfinity;
    private double? _focusDue;
    private double _lastActivity;

    public FrameScheduler(Runtime runtime, UiSystem ui, ILoopWait wait)
    {
        _runtime = runtime;
        _ui = ui;
        _wait = wait;
        runtime.MainThread.Posted += Wake;
        ui.Toasts.Shown += WakeForToast;
    }

    /// <summary>
    /// Asks for a frame at the next turn and ends the loop's wait; safe from any thread. Posted main-thread work and
    /// a toast shown call it themselves.
    /// </summary>
    public void Wake()
    {
        Volatile.Write(ref _woken, 1);
        _wait.Wake();
    }

    public void Dispose()
    {
        _runtime.MainThread.Posted -= Wake;
        _ui.Toasts.Shown -= WakeForToast;
    }

    /// <summary>
    /// Runs a frame when one is due; says whether to draw it, or how long the loop may wait
    /// (<see cref="Timeout.InfiniteTimeSpan"/>: until an event or a wake).
    /// </summary>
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
            var untilDue = due is null ? Timeout.InfiniteTimeSpan : TimeSpan.FromSeconds(due.Value - now);
            if (!_wait.EventsEndWait)
            {
                untilDue = Sooner(untilDue, now - _lastActivity >= StillAfterSeconds ? StillPollInterval : PollInterval);
            }

            return FrameStep.Idle(untilDue);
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

    /// <summary>How long the loop rests after a turn: after a frame until the frame rate allows the next, else as the step says.</summary>
    public TimeSpan Rest(FrameStep step) => step.RanFrame ? UntilNextFrameAllowed() : step.Sleep;

    /// <summary>How long until the frame rate allows the next frame.</summary>
    private TimeSpan UntilNextFrameAllowed()
    {
        var wait = _earliestNextFrame - _runtime.Clock.Elapsed.TotalSeconds;
        return wait > 0 ? TimeSpan.FromSeconds(wait) : TimeSpan.Zero;
    }

    private void WakeForToast(Toast toast) => Wake();

    /// <summary>The shorter of two waits, <see cref="Timeout.InfiniteTimeSpan"/> being the longest.</summary>
    public static TimeSpan Sooner(TimeSpan a, TimeSpan b) =>
        a == Timeout.InfiniteTimeSpan ? b : b == Timeout.InfiniteTimeSpan ? a : a < b ? a : b;
}
