using System.Collections;
using System.Diagnostics;
using Engine.Core;
using Bench.Shared;
using Engine.Tasks;

namespace Window.Bench;

/// <summary>
/// Drives the measured run from inside the page: a still page for ten seconds (with a per-frame hook like the
/// app's frame-rate keeper, and then without it), then six seconds of a frame drawn every frame, then quits.
/// </summary>
internal sealed class BenchRun : Component
{
    private const int MaxSamples = 2000;

    private readonly double[] _frameCpu = new double[MaxSamples];
    private readonly long[] _frameBytes = new long[MaxSamples];
    private TimeSpan _lastCpu;
    private long _lastBytes;
    private bool _sampling;

    public TimeSpan? StartToFirstDraw { get; private set; }

    public double IdleWithHookPercent { get; private set; }

    public double IdlePercent { get; private set; }

    public double IdleResidentMegabytes { get; private set; }

    public double IdlePrivateResidentMegabytes { get; private set; }

    public int IdleThreads { get; private set; }

    public int Samples { get; private set; }

    public FrameKeeper? Keeper { get; set; }

    public Animator? Animator { get; set; }

    public ReadOnlySpan<double> FrameCpu => _frameCpu.AsSpan(0, Samples);

    public ReadOnlySpan<long> FrameBytes => _frameBytes.AsSpan(0, Samples);

    /// <summary>Called after every drawn frame.</summary>
    public void OnDrawn()
    {
        StartToFirstDraw ??= DateTime.Now - Process.GetCurrentProcess().StartTime;
        var cpu = ProcessCpu.Used();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        if (_sampling && Samples < MaxSamples)
        {
            _frameCpu[Samples] = (cpu - _lastCpu).TotalMilliseconds;
            _frameBytes[Samples] = bytes - _lastBytes;
            Samples++;
        }

        _lastCpu = cpu;
        _lastBytes = bytes;
    }

    protected override void OnStarted() => StartRoutine(Run());

    private IEnumerator Run()
    {
        // Start-up work (compiling to faster code in the background, the first font atlases) settles first.
        yield return new WaitRealSeconds(4);
        yield return MeasureIdle(10, percent => IdleWithHookPercent = percent);

        Keeper!.GameObject.SetActive(false);
        yield return new WaitRealSeconds(0.5);
        yield return MeasureIdle(5, percent => IdlePercent = percent);
        IdleResidentMegabytes = ChildProcessStats.ResidentMegabytes(Environment.ProcessId);
        IdlePrivateResidentMegabytes = ChildProcessStats.PrivateResidentMegabytes(Environment.ProcessId);
        IdleThreads = ChildProcessStats.Threads(Environment.ProcessId);

        Animator!.GameObject.SetActive(true);
        yield return new WaitRealSeconds(1);
        _sampling = true;
        yield return new WaitRealSeconds(6);
        _sampling = false;
        Runtime.Quit();
    }

    private static IEnumerator MeasureIdle(double seconds, Action<double> report)
    {
        var cpu = ProcessCpu.Used();
        var wall = Stopwatch.StartNew();
        yield return new WaitRealSeconds(seconds);
        report((ProcessCpu.Used() - cpu).TotalSeconds / wall.Elapsed.TotalSeconds * 100);
    }
}
