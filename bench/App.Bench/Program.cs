using App.Bench;
using Engine.Services;

// App benchmark: start-up of the real app in its window, memory over a stretch of use, the cost of one refresh.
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
var work = Directory.CreateTempSubdirectory("usdtseller-app-bench-").FullName;

if (options.Window)
{
    var app = options.AppPath ?? Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "UsdtSeller.exe" : "UsdtSeller");
    output.WriteLine($"start-up: {options.Runs} runs of {app} ...");
    Reports.Startup(table, Enumerable.Range(1, options.Runs).Select(i => StartupRun.Measure(app, work, i)).ToList());
}

// The in-process services log every request to the console; formatted as in the app, but not shown here.
Console.SetOut(TextWriter.Null);
var problems = new ProblemLog(Console.Error);
Log.AddSink(problems);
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
}

Console.SetOut(output);
table.Add("app warnings / errors in the in-process parts", $"{problems.Warnings} / {problems.Errors}");
output.WriteLine();
table.Print(output);
return 0;
