using System.Diagnostics;
using App.Session;
using Engine.UI;

namespace App.Bench;

/// <summary>
/// A stretch of use of the signed-in app: rounds of <see cref="UseStep.Round"/>, every tap or key followed by
/// <see cref="FramesAfterAction"/> frames of a sixtieth of a second of app time, while the app's own refresh runs
/// every minute; memory is read at the start, once a minute of app time and at the end. Unpaced, each frame skips
/// its sixtieth on the flow clock, so minutes of use take seconds; paced, frames run at 60 Hz of real time.
/// </summary>
internal sealed class MemoryRun(AppSession session, bool paced)
{
    private const int FramesAfterAction = 45;
    private const double FrameSeconds = 1.0 / 60;
    private const int MaxBackPresses = 3;

    public MemorySample? Start { get; private set; }

    public MemorySample? End { get; private set; }

    public List<(int Minute, long Frames, MemorySample Memory)> PerMinute { get; } = [];

    public long Frames { get; private set; }

    public int Actions { get; private set; }

    public double AppMinutes { get; private set; }

    public TimeSpan RealTime { get; private set; }

    public int Refreshes { get; private set; }

    /// <summary>How often each step's control was missing, or its page or popup did not come up or go away.</summary>
    public SortedDictionary<string, int> Misses { get; } = [];

    public Dictionary<string, int> Shown { get; } = [];

    public bool Paced => paced;

    public void Run(double minutes)
    {
        var driver = session.Driver;
        var ticks = Stopwatch.StartNew();
        var nextTick = 0.0;
        driver.FrameSeconds = paced ? 0 : FrameSeconds;
        void CountRefresh() => Refreshes++;
        MainHandler.Instance.OnNewDataFetched += CountRefresh;
        try
        {
            Start = MemorySample.Take();
            var appStart = session.Clock.Elapsed;
            var watch = Stopwatch.StartNew();
            var nextMinute = 1;
            for (var i = 0; AppMinutes < minutes; i++)
            {
                Do(UseStep.Round[i % UseStep.Round.Count]);
                AppMinutes = (session.Clock.Elapsed - appStart).TotalMinutes;
                if (AppMinutes >= nextMinute)
                {
                    PerMinute.Add((nextMinute, Frames, MemorySample.Take()));
                    nextMinute = (int)AppMinutes + 1;
                }
            }

            RealTime = watch.Elapsed;
            End = MemorySample.Take();
        }
        finally
        {
            MainHandler.Instance.OnNewDataFetched -= CountRefresh;
            driver.FrameSeconds = FrameSeconds;
        }

        void Do(UseStep step)
        {
            if (!driver.IsVisible(step.Tap))
            {
                Miss($"'{step.Tap}' not shown");
                Dwell();
                return;
            }

            driver.Tap(step.Tap);
            Act();
            if (!driver.IsVisible(step.Shows))
            {
                Miss($"{step} did not show");
                return;
            }

            Shown[step.Shows] = Shown.GetValueOrDefault(step.Shows) + 1;
            for (var press = 0; step.Close && press < MaxBackPresses && driver.IsVisible(step.Shows); press++)
            {
                driver.Press(Key.Escape);
                Act();
            }

            if (step.Close && driver.IsVisible(step.Shows))
            {
                Miss($"{step.Shows} stayed open");
            }
        }

        void Act()
        {
            Actions++;
            Frames++;
            Dwell();
        }

        void Dwell()
        {
            for (var f = 0; f < FramesAfterAction; f++)
            {
                if (paced)
                {
                    nextTick += FrameSeconds;
                    var rest = nextTick - ticks.Elapsed.TotalSeconds;
                    if (rest > 0)
                    {
                        Thread.Sleep(TimeSpan.FromSeconds(rest));
                    }
                }

                driver.Step();
                Frames++;
            }
        }
    }

    private void Miss(string what) => Misses[what] = Misses.GetValueOrDefault(what) + 1;
}
