using App.Bench;
using Bench.Shared;
using Engine.Services;

// App benchmark: start-up of the real app in its window, its cost left alone, memory over a stretch of use, the
// cost of one refresh; each beside its anchor measured in the same run (a bare raylib window, a bare request).
if (args.Contains(BareRaylibAnchor.Argument))
{
    return BareRaylibAnchor.Run(args);
}

BenchOptions options;
try
{
    options = BenchOptions.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(BenchOptions.Usage);
    return 2;
}

// The window part needs a display; without one the benchmark runs itself again under a virtual one.
if (options.Window && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
{
    return Relaunch.UnderVirtualDisplay(args);
}

var output = Console.Out;
var table = new FigureTable();
var sideBySide = new SideBySide();
var work = Directory.CreateTempSubdirectory("usdtseller-app-bench-").FullName;

if (options.Window)
{
    var app = options.AppPath ?? Path.Combine(AppContext.BaseDirectory, "ready-to-run", OperatingSystem.IsWindows() ? "UsdtSeller.exe" : "UsdtSeller");
    output.WriteLine($"start-up: {options.Runs} runs of {app}, each followed by one of the bare raylib anchor ...");
    var startups = new List<StartupRun>();
    var anchors = new List<AnchorRun>();
    for (var i = 1; i <= options.Runs; i++)
    {
        startups.Add(StartupRun.Measure(app, work, i));
        anchors.Add(AnchorRun.Measure(multisampling: false));
    }

    Reports.Startup(table, startups);
    if (options.StartupOnly)
    {
        Reports.SideBySideStartup(sideBySide, startups, anchors);
        output.WriteLine();
        table.Print(output);
        output.WriteLine();
        output.WriteLine("Beside the anchor (medians; the anchor runs in turn with the app, in the same conditions):");
        sideBySide.Print(output);
        return 0;
    }

    output.WriteLine($"idle: the app alone on the sign-up screen, {options.IdleSeconds} s after {BenchOptions.IdleSettleSeconds} s to settle ...");
    var idle = IdleRun.Measure(app, work, TimeSpan.FromSeconds(BenchOptions.IdleSettleSeconds), TimeSpan.FromSeconds(options.IdleSeconds));
    Reports.Idle(table, idle);
    Reports.SideBySideWindow(sideBySide, startups, anchors, idle);
}

// The in-process services log every request to the console; formatted as in the app, but not shown here.
Console.SetOut(TextWriter.Null);
var problems = new ProblemLog(Console.Error);
Log.AddSink(problems);

// The app writes every line to its log file as well, the services' request lines among them: part of what a refresh costs.
using var fileLog = new FileLogSink(new DataFolder(Path.Combine(work, "in-process")).LogsPath);
Log.AddSink(fileLog);
var beforeApp = MemorySample.Take();
output.WriteLine("signing up a new user in the app composed in this process ...");
await using (var session = await AppSession.StartSignedInAsync(Path.Combine(work, "in-process")))
{
    output.WriteLine($"using the app for {options.Minutes} app minutes{(options.Paced ? ", frames at 60 Hz of real time" : "")} ...");
    var memory = new MemoryRun(session, options.Paced);
    memory.Run(options.Minutes);
    Reports.Memory(table, beforeApp, memory);

    output.WriteLine($"timing {options.Cycles} refresh cycles twice ...");
    var refreshes = new[] { RefreshPacing.BackToBack, RefreshPacing.SixtyHertz }.Select(pacing =>
    {
        var run = new RefreshRun(session, pacing);
        run.Run(options.Cycles);
        return run;
    }).ToList();
    Reports.Refresh(table, refreshes, refreshes[0].IdleFrameBytes());
    var bare = await RequestAnchor.MeasureAsync(options.Cycles * RefreshRun.ReadsPerCycle);
    Reports.SideBySideRefresh(sideBySide, refreshes, bare);
}

Console.SetOut(output);
table.Add("app warnings / errors in the in-process parts", $"{problems.Warnings} / {problems.Errors}");
output.WriteLine();
table.Print(output);
output.WriteLine();
output.WriteLine("Beside the anchors (medians; the anchor runs in turn with the app, in the same conditions):");
sideBySide.Print(output);
return 0;
