namespace EndToEnd.Tests;

/// <summary>
/// The headless flow runs of <see cref="FlowTests"/>, all started together when the class begins and each awaited
/// by its own test: every run is a process of its own with its own services and data folder, so none waits for
/// another, and one after the other they would take the sum of their times.
/// </summary>
public sealed class FlowRuns : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(4);

    private readonly Dictionary<string, FlowRun> _runs = [];

    public FlowRuns()
    {
        foreach (var flow in FlowFiles())
        {
            _runs[flow] = FlowRun.Start(flow);
        }

        var chosen = Path.Combine(Path.GetTempPath(), "usdtseller-e2e-chosen-" + Guid.NewGuid().ToString("N"));
        ChosenFolder = FlowRun.Start(FirstFlow, chosen);
        ChosenFolderPath = chosen;
    }

    public const string FirstFlow = "01-sign-up-and-verify.flow";

    /// <summary>The first flow again, told of a data folder to keep its sign-in and logs in.</summary>
    public FlowRun ChosenFolder { get; }

    public string ChosenFolderPath { get; }

    public static IEnumerable<string> FlowFiles() =>
        Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "flows"), "*.flow").Order().Select(f => Path.GetFileName(f)!);

    public FlowRun Of(string flow) => _runs[flow];

    public void Dispose()
    {
        // Every test awaits its run; this only waits for one whose test never came to it.
        var runs = _runs.Values.Append(ChosenFolder).ToList();
        Task.WaitAll([.. runs.Select(r => r.Finished)]);
        foreach (var run in runs)
        {
            run.Dispose();
        }

        if (Directory.Exists(ChosenFolderPath))
        {
            Directory.Delete(ChosenFolderPath, recursive: true);
        }
    }

    /// <summary>
    /// One headless run; <see cref="UserData"/> is the data folder the app is told is the user's own, which a flow
    /// must leave alone.
    /// </summary>
    public sealed class FlowRun : IDisposable
    {
        private FlowRun(string userData, Task<(int ExitCode, string Output)> finished)
        {
            UserData = userData;
            Finished = finished;
        }

        public string UserData { get; }

        public Task<(int ExitCode, string Output)> Finished { get; }

        public static FlowRun Start(string flow, string? dataDir = null)
        {
            var userData = Path.Combine(Path.GetTempPath(), "usdtseller-e2e-" + Guid.NewGuid().ToString("N"));
            string[] args = ["--flow", Path.Combine(AppContext.BaseDirectory, "flows", flow), "--headless"];
            if (dataDir is not null)
            {
                args = [.. args, "--data-dir", dataDir];
            }

            return new FlowRun(userData, AppProcess.RunAsync(userData, Limit, args));
        }

        public void Dispose()
        {
            if (Directory.Exists(UserData))
            {
                Directory.Delete(UserData, recursive: true);
            }
        }
    }
}
