/*
 * Acts as both the benchmark's parent and its children, chosen by arguments. A child process runs
 * the bare anchor or the page and exits; the parent first makes sure there is a display, then
 * starts the four kinds of run in each round and gathers their figures. Medians across the rounds
 * go into a SideBySide table, printed at the end.
 */
using System.Diagnostics;
using Bench.Shared;
using Engine.Desktop;
using Window.Bench;

// Window benchmark: the 47-widget page and the bare raylib anchor, each in processes of their own, in one run,
// every figure printed beside the anchor's. Run under a display, or without one it restarts itself under xvfb-run.
//   dotnet run -c Release --project bench/Window.Bench [-- --runs N]
if (args.Contains(BareRaylibAnchor.Argument))
{
    return BareRaylibAnchor.Run(args);
}

// The child modes are checked before the display, so a child goes straight to its measurement.
if (args.Contains(PageRun.Argument))
{
    return PageProgram.Run(DesktopOptions.Parse(args));
}

// xvfb-run sets DISPLAY for the command it starts, so the restarted process passes this check and
// does not restart again.
if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
{
    var again = SelfProcess.With(args);
    // The program becomes the first argument here, before FileName is overwritten below, because
    // xvfb-run takes the command to run after its own options.
    again.ArgumentList.Insert(0, again.FileName);
    string[] xvfbArguments = ["-a", "-s", "-screen 0 1280x1024x24"];
    // Each insertion at index 0 pushes the earlier ones back, so going through the options in
    // reverse leaves them in their written order.
    foreach (var argument in xvfbArguments.Reverse())
    {
        again.ArgumentList.Insert(0, argument);
    }

    again.FileName = "xvfb-run";
    using var child = Process.Start(again)!;
    child.WaitForExit();
    return child.ExitCode;
}

// Takes the value after --runs, or 3 when the option or its value is absent. Evaluation is lazy,
// so arguments after that value are not parsed; a value that is not an integer throws.
var runs = args.SkipWhile(a => a != "--runs").Skip(1).Select(int.Parse).DefaultIfEmpty(3).First();
var anchors = new List<AnchorRun>();
var anchorsMsaa = new List<AnchorRun>();
var pages = new List<PageRun>();
var pagesMsaa = new List<PageRun>();
for (var i = 1; i <= runs; i++)
{
    Console.WriteLine($"run {i} of {runs}: bare raylib anchor, with 4x multisampling, then the page with corner masks and with 4x multisampling ...");
    // One run of each kind per round spreads a slow change in the machine's load over the four
    // kinds.
    anchors.Add(AnchorRun.Measure(multisampling: false));
    anchorsMsaa.Add(AnchorRun.Measure(multisampling: true));
    pages.Add(PageRun.Measure([]));
    pagesMsaa.Add(PageRun.Measure(["--msaa"]));
}

static double? Median(IEnumerable<double?> values)
{
    // Figures a run did not report, and NaN, are dropped, so one failed run does not spoil the
    // median.
    var known = values.Where(v => v is not null && double.IsFinite(v.Value)).Select(v => v!.Value).Order().ToArray();
    // An even count takes the upper of the two middle values: of four, the third. With nothing
    // known the null shows as a dash.
    return known.Length == 0 ? null : known[known.Length / 2];
}

double? Page(string name) => Median(pages.Select(p => p[name]));
double? PageMsaa(string name) => Median(pagesMsaa.Select(p => p[name]));

Console.WriteLine();
Console.WriteLine($"medians of {runs} runs each, taken in turn in the same run; widgets on the page: {Page("widgets")}");
var table = new SideBySide();
table.Add("process start -> first drawn frame", Page("first-frame-ms"), Median(anchors.Select(a => a.FirstFrameMs)), "ms", "0", "≤ 1.3×");
table.Add("  the same, both with 4x MSAA", PageMsaa("first-frame-ms"), Median(anchorsMsaa.Select(a => a.FirstFrameMs)), "ms", "0");
table.Add("still page, CPU (anchor: waiting on events)", Page("idle-percent"), Median(anchors.Select(a => a.IdlePercent)), "%", "0.000");
// The anchor has a single idle figure, so it serves for this row and the one above.
table.Add("still page with a per-frame hook, CPU", Page("idle-hook-percent"), Median(anchors.Select(a => a.IdlePercent)), "%", "0.000");
table.Add("still page, resident memory", Page("idle-rss-mb"), Median(anchors.Select(a => a.ResidentMegabytes)), "MB", "0.0", "≤ 1.3×");
table.Add("  of it the process's own (not mapped files)", Page("idle-private-rss-mb"), Median(anchors.Select(a => a.PrivateResidentMegabytes)), "MB", "0.0");
table.Add("still page, threads", Page("threads"), Median(anchors.Select(a => (double?)a.Threads)), "", "0");
table.Add("CPU per drawn frame, median (corner masks; anchor without MSAA)", Page("frame-cpu-ms-median"), Median(anchors.Select(a => a.FrameCpuMedianMs)), "ms", "0.00");
table.Add("CPU per drawn frame, p99 (corner masks; anchor without MSAA)", Page("frame-cpu-ms-p99"), Median(anchors.Select(a => a.FrameCpuP99Ms)), "ms", "0.00");
table.Add("CPU per drawn frame, median (both with 4x MSAA)", PageMsaa("frame-cpu-ms-median"), Median(anchorsMsaa.Select(a => a.FrameCpuMedianMs)), "ms", "0.00");
// Both columns are this project's page here: 1 ms with corner masks against 2.5 ms with
// multisampling would read 0.40×.
table.Add("CPU per drawn frame: corner masks ÷ the page with 4x MSAA", Page("frame-cpu-ms-median"), PageMsaa("frame-cpu-ms-median"), "ms", "0.00", "≤ 0.5×");
table.Add("allocated per drawn frame, median / max", Page("frame-bytes-median"), null, "B", "0");
// This is the median of the runs' maxima, not the largest allocation across the runs.
table.Add("  max", Page("frame-bytes-max"), null, "B", "0");
table.Print(Console.Out);
return 0;
