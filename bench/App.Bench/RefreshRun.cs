using System.Diagnostics;
using App.Session;

namespace App.Bench;

/// <summary>
/// Refresh cycles of the signed-in app, one after another: <see cref="MainHandler.Fetch"/> (the account record,
/// the deposit address, the rate and the last day's rates, read one after another from the in-process backend over
/// loopback, then the screens' listeners). A cycle's routine checks a finished request once per frame, so the frames
/// the benchmark runs meanwhile are part of the figure: see <see cref="RefreshPacing"/>. The app's own minute refresh
/// is paused while this runs, so every cycle measured is one of these.
/// Back to back, the cycles are timed twice: first just after sign-in, while the runtime is still compiling the
/// path's methods into optimized code (tiered compilation: minutes of the app's once-a-minute refresh), then once it
/// has settled, the cycle's own cost. At 60 Hz they run after those, on settled code.
/// </summary>
internal sealed class RefreshRun(AppSession session, RefreshPacing pacing)
{
    /// <summary>The backend reads of one cycle.</summary>
    public const int ReadsPerCycle = 4;

    private const int WarmUpCycles = 20;

    // Tiered compilation recompiles the path's hot methods in bursts, seconds apart on a busy machine; a count of
    // compiled methods that stands still for a block says little, so the cycles run this many before the second timing.
    private const int SettleBlocks = 5;
    private const int SettleBlockCycles = 1000;
    private const double FrameSeconds = 1.0 / 60;
    private static readonly TimeSpan CycleLimit = TimeSpan.FromSeconds(10);

    public RefreshPacing Pacing => pacing;

    public List<double> Milliseconds { get; } = [];

    /// <summary>Back to back: the cycles just after the short warm-up, while methods were still being compiled.</summary>
    public List<double> UnsettledMilliseconds { get; } = [];

    /// <summary>The median of each block of cycles run between the two timings, in the order run.</summary>
    public List<double> SettlingBlockMedians { get; } = [];

    /// <summary>The cycles run between the two timings, how long they took and the methods compiled meanwhile.</summary>
    public (int Cycles, TimeSpan Time, long MethodsCompiled) Settling { get; private set; }

    /// <summary>Bytes allocated on the main thread per cycle: the app's side of the exchange and the frames run.</summary>
    public List<double> MainThreadBytes { get; } = [];

    /// <summary>Bytes allocated by the whole process per cycle: the app, the HTTP client and the backend answering.</summary>
    public List<double> ProcessBytes { get; } = [];

    public long FramesRun { get; private set; }

    public int Failures { get; private set; }

    public void Run(int cycles)
    {
        var fetcher = session.App.Runtime.Scenes.FindFirstActive<DataFetcher>()?.GameObject;
        fetcher?.SetActive(false);
        try
        {
            for (var i = 0; i < WarmUpCycles; i++)
            {
                Cycle();
            }

            if (pacing == RefreshPacing.BackToBack)
            {
                for (var i = 0; i < cycles; i++)
                {
                    var watch = Stopwatch.StartNew();
                    Cycle();
                    UnsettledMilliseconds.Add(watch.Elapsed.TotalMilliseconds);
                }

                Settle();
            }

            FramesRun = 0;
            Failures = 0;
            for (var i = 0; i < cycles; i++)
            {
                var mainBefore = GC.GetAllocatedBytesForCurrentThread();
                var processBefore = GC.GetTotalAllocatedBytes(precise: true);
                var watch = Stopwatch.StartNew();
                Cycle();
                watch.Stop();
                var mainAfter = GC.GetAllocatedBytesForCurrentThread();
                var processAfter = GC.GetTotalAllocatedBytes(precise: true);
                Milliseconds.Add(watch.Elapsed.TotalMilliseconds);
                MainThreadBytes.Add(mainAfter - mainBefore);
                ProcessBytes.Add(processAfter - processBefore);
            }
        }
        finally
        {
            fetcher?.SetActive(true);
        }
    }

    private void Settle()
    {
        var watch = Stopwatch.StartNew();
        var compiledBefore = System.Runtime.JitInfo.GetCompiledMethodCount();
        var block = new List<double>(SettleBlockCycles);
        for (var b = 0; b < SettleBlocks; b++)
        {
            block.Clear();
            for (var i = 0; i < SettleBlockCycles; i++)
            {
                var cycle = Stopwatch.StartNew();
                Cycle();
                block.Add(cycle.Elapsed.TotalMilliseconds);
            }

            SettlingBlockMedians.Add(Stats.Median(block));
        }

        Settling = (SettleBlocks * SettleBlockCycles, watch.Elapsed, System.Runtime.JitInfo.GetCompiledMethodCount() - compiledBefore);
    }

    /// <summary>Bytes the main thread allocates per frame of the signed-in main scene with nothing to do.</summary>
    public double IdleFrameBytes(int frames = 600)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            session.Driver.Step(0);
        }

        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
    }

    private void Cycle()
    {
        var ended = false;
        var failed = false;
        MainHandler.Instance.Fetch(() => (ended, failed) = (true, true), () => ended = true);
        var watch = Stopwatch.StartNew();
        var nextFrame = FrameSeconds;
        while (!ended)
        {
            if (watch.Elapsed > CycleLimit)
            {
                throw new TimeoutException($"A refresh cycle did not end within {CycleLimit.TotalSeconds:0} s.");
            }

            if (pacing == RefreshPacing.SixtyHertz)
            {
                var rest = nextFrame - watch.Elapsed.TotalSeconds;
                if (rest > 0)
                {
                    Thread.Sleep(TimeSpan.FromSeconds(rest));
                }

                nextFrame += FrameSeconds;
            }
            else
            {
                Thread.Yield();
            }

            session.Driver.Step(0);
            FramesRun++;
        }

        if (failed)
        {
            Failures++;
        }
    }
}
