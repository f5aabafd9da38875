using System.Diagnostics;
using System.Globalization;
using Engine.Core;
using Engine.Desktop.Loop;
using Engine.Desktop.Platform;
using Engine.Desktop.Rendering;
using Engine.Services;
using Engine.UI;

namespace Engine.Desktop;

/// <summary>
/// Runs a runtime in a desktop window until the window is closed or the runtime quits. It registers the window's
/// clipboard and audio device as the runtime's <see cref="IClipboard"/> and <see cref="IAudioDevice"/>, gives the UI
/// a TrueType renderer to draw and measure with, and runs frames only when something is due, drawing only those
/// that change what is shown. The runtime may still be being composed on another thread while the window opens.
/// </summary>
public sealed class DesktopHost(Task<Runtime> composing, DesktopOptions options)
{
    /// <summary>
    /// Set to 1, every drawn frame prints one line "[timings] frame N drawn at T ms after process start" on
    /// standard output; the app benchmark reads start-up times from these lines.
    /// </summary>
    public const string ReportTimingsVariable = "USDTSELLER_REPORT_TIMINGS";

    private readonly bool _reportTimings = Environment.GetEnvironmentVariable(ReportTimingsVariable) == "1";
    private int _framesDrawn;
    private RaylibAudioDevice? _audio;

    public DesktopHost(Runtime runtime, DesktopOptions options)
        : this(Task.FromResult(runtime), options)
    {
    }

    public DesktopHost(Runtime runtime)
        : this(runtime, new DesktopOptions())
    {
    }

    /// <summary>Raised after each drawn frame is on screen; the benchmark times frames with it.</summary>
    internal event Action? FrameDrawn;

    /// <summary>Raised once, on the window's thread, when the first frame is on screen: what waited for it may start.</summary>
    public event Action? FirstFrameDrawn;

    /// <summary>Opens the window and runs the loop; returns when the window closes.</summary>
    public void Run()
    {
        // The fonts and the notifier are made ready on the thread pool beside the window's opening, the slowest step
        // before the first frame, once the runtime is composed: this thread then only opens the window (the runtime
        // may be composed on a thread that starts the pool), and a warning about a chosen font reaches the app's log,
        // which may be started with the runtime. GLFW's functions that raylib does not pass on are found as the window
        // starts GLFW, which needs them first. raylib's lines are routed to the log first, so that none prints on the
        // terminal, and are held until the first frame is drawn. The sound device opens on this thread once the first
        // frame is on screen (opening it took 15-20 ms); opened beside the window, the process now and then died of a
        // segmentation fault before its first frame while another GL program drew. Until then the runtime's sounds
        // are silent.
        RaylibTraceLog.Route();
        using var traceLines = RaylibTraceLog.Hold();
        var fontsReading = AfterComposing(() => new Faces(FontChoice.Resolve()));
        var notifierMaking = AfterComposing(FreedesktopNotifier.ForThisPlatform);
        using var window = RaylibWindow.Open(options.Title, options.Multisampling);
        var fonts = fontsReading.GetAwaiter().GetResult();
        using var renderer = new RaylibRenderer(fonts.Chosen.Regular, fonts.Chosen.Bold, options.Multisampling);
        var runtime = composing.GetAwaiter().GetResult();
        runtime.Services.Add<IClipboard>(new RaylibClipboard());
        runtime.Services.Add<IAppWindow>(window);
        var notifier = runtime.Services.GetOrAdd(() => notifierMaking.GetAwaiter().GetResult());

        var ui = UiSystem.Of(runtime);
        ui.Measurer = renderer;
        var input = new RaylibInput(ui);
        using var eventWait = X11WindowWait.TryOpen();
        ILoopWait wait = eventWait is null ? new SleepingWait() : eventWait;
        Log.Debug(eventWait is null ? "The window loop polls for input." : "The window loop waits for window events.");
        using var scheduler = new FrameScheduler(runtime, ui, wait);
        try
        {
            Loop(runtime, window, renderer, ui, input, scheduler, wait, traceLines);
            runtime.Quit();
        }
        finally
        {
            ui.Measurer = new ApproximateTextMeasurer();
            if (notifier is FreedesktopNotifier freedesktop)
            {
                freedesktop.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(2));
            }

            // After the runtime's quit, whose sound manager lets go of its players first.
            _audio?.Dispose();
        }
    }

    private void Loop(Runtime runtime, RaylibWindow window, RaylibRenderer renderer, UiSystem ui, RaylibInput input, FrameScheduler scheduler, ILoopWait wait, RaylibTraceLog.HeldLines traceLines)
    {
        var screenshotAt = options.ScreenshotPath is null ? (double?)null : runtime.Clock.Elapsed.TotalSeconds + options.ScreenshotAfter;
        while (!window.CloseRequested && !runtime.IsQuitting)
        {
            var inputArrived = input.Poll(window.PixelsPerPoint);
            var windowChanged = window.TrackChanges(ui);
            if (windowChanged)
            {
                runtime.RequestRedraw();
            }

            var changed = inputArrived | windowChanged;
            _audio?.Update();
            var step = scheduler.Step(changed);
            if (step.Draw && !window.IsMinimized)
            {
                window.Draw(ui, renderer);
                scheduler.Drawn();
                traceLines.Release();
                FrameDrawn?.Invoke();
                ReportDrawnFrame();
                if (_audio is null)
                {
                    FirstFrameDrawn?.Invoke();
                    _audio = RaylibAudioDevice.Open();
                    runtime.Services.Add<IAudioDevice>(_audio);
                }
            }

            // The shot is of the page: on a loaded machine the first frames may take longer than the delay, and the
            // page's start hooks (what it shows first) run in a frame after the first one drawn.
            var now = runtime.Clock.Elapsed.TotalSeconds;
            if (screenshotAt is { } at && now >= at && runtime.IsSceneStarted)
            {
                window.Draw(ui, renderer, options.ScreenshotPath);
                return;
            }

            var rest = scheduler.Rest(step);
            if (_audio?.NeedsUpdates == true)
            {
                // A looping sound is restarted by the loop when it ends; no window event says when that is.
                rest = FrameScheduler.Sooner(rest, FrameScheduler.PollInterval);
            }

            if (screenshotAt is { } shot)
            {
                rest = FrameScheduler.Sooner(rest, TimeSpan.FromSeconds(Math.Max(0, shot - now)));
            }

            wait.Wait(rest);
        }
    }

    // Of reference types only: the runtime shares one compiled form of these between them, where a task of a value
    // type is compiled on the spot, on this thread before the window opens.
    private Task<T> AfterComposing<T>(Func<T> make)
        where T : class =>
        composing.ContinueWith(_ => make(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);

    private sealed record Faces((FontSource Regular, FontSource Bold) Chosen);

    private void ReportDrawnFrame()
    {
        if (!_reportTimings)
        {
            return;
        }

        _framesDrawn++;
        var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"[timings] frame {_framesDrawn} drawn at {sinceStart.TotalMilliseconds:0.0} ms after process start"));
    }
}
