/*
 * Measures the anchor by running this program again as a child and reading what it prints. Measure
 * collects the named timings until the idle line arrives, then reads CPU, memory and threads from
 * outside while the window is still, and finally ends the child. A nullable figure that was not
 * obtained stays null, so callers must expect gaps.
 */
using System.Diagnostics;
using System.Globalization;

namespace Bench.Shared;

/// <summary>One run of the bare raylib anchor in a process of its own, and the figures it gave.</summary>
internal sealed class AnchorRun
{
    /// <summary>
    /// Lets the last drawing work die down before the idle CPU is sampled.
    /// </summary>
    private static readonly TimeSpan IdleSettle = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan IdleSpan = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Keyed by the names the child prints; the properties look them up by the same text, so a name
    /// changed in BareRaylibAnchor must change here too.
    /// </summary>
    private readonly Dictionary<string, double> _figures = [];

    private AnchorRun(bool multisampling) => Multisampling = multisampling;

    public bool Multisampling { get; }

    public double? FirstFrameMs => Figure("first-frame-ms");

    public double? FrameCpuMedianMs => Figure("frame-cpu-ms-median");

    public double? FrameCpuP99Ms => Figure("frame-cpu-ms-p99");

    public double? IdlePercent { get; private set; }

    public double? ResidentMegabytes { get; private set; }

    public double? PrivateResidentMegabytes { get; private set; }

    /// <summary>The resident memory by kind while idle, in megabytes; empty if it was not read.</summary>
    public Dictionary<string, double> ResidentByKind { get; private set; } = [];

    public int? Threads { get; private set; }

    public static AnchorRun Measure(bool multisampling)
    {
        var run = new AnchorRun(multisampling);
        var start = SelfProcess.With(multisampling ? [BareRaylibAnchor.Argument, BareRaylibAnchor.MultisamplingArgument] : [BareRaylibAnchor.Argument]);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        using var process = Process.Start(start)!;
        // Discards the error output but keeps reading it, since a full pipe would block the child.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var watch = Stopwatch.StartNew();
        while (process.StandardOutput.ReadLine() is { } line && watch.Elapsed < Limit)
        {
            if (line == BareRaylibAnchor.IdleLine)
            {
                Thread.Sleep(IdleSettle);
                // Blocks for the whole span. These readings need a living child, because its /proc
                // entries vanish when it ends.
                run.IdlePercent = ChildProcessStats.CpuPercentOver(process.Id, IdleSpan);
                run.ResidentMegabytes = ChildProcessStats.ResidentMegabytes(process.Id);
                run.PrivateResidentMegabytes = ChildProcessStats.PrivateResidentMegabytes(process.Id);
                run.ResidentByKind = ResidentBreakdown.Read(process.Id);
                run.Threads = ChildProcessStats.Threads(process.Id);
                break;
            }

            var parts = line.Split(' ');
            // "[anchor] first-frame-ms 212.500" stores 212.5 under first-frame-ms; lines of
            // another shape are ignored.
            if (parts is ["[anchor]", var name, var value] && double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var number))
            {
                run._figures[name] = number;
            }
        }

        // After the idle line the child keeps its window open until someone closes it, so it is
        // ended from here.
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
        }

        process.WaitForExit();
        return run;
    }

    private double? Figure(string name) => _figures.TryGetValue(name, out var value) ? value : null;
}
