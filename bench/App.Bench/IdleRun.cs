using System.Diagnostics;
using System.Globalization;
using Bench.Shared;
using Engine.Services;

namespace App.Bench;

/// <summary>
/// The whole app left alone on the sign-up screen in its window, with its in-process services: after it settles
/// (start-up compilation, the first requests), the CPU it uses over a span, read from outside, its threads and its
/// resident memory.
/// </summary>
internal sealed class IdleRun
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    public double? CpuPercent { get; private set; }

    public int? Threads { get; private set; }

    /// <summary>Milliseconds of CPU each kind of thread used over the span, by thread name.</summary>
    public Dictionary<string, double> MillisecondsByThread { get; private set; } = [];

    public double? ResidentMegabytes { get; private set; }

    public double? PrivateResidentMegabytes { get; private set; }

    /// <summary>The resident memory by kind, in megabytes; empty if the app ended before it was read.</summary>
    public Dictionary<string, double> ResidentByKind { get; private set; } = [];

    public static IdleRun Measure(string app, string workFolder, TimeSpan settle, TimeSpan span)
    {
        var data = Path.Combine(workFolder, "idle");
        var start = StartupRun.Launcher(app);
        var closeAfter = (settle + span + TimeSpan.FromSeconds(5)).TotalSeconds;
        foreach (var argument in new[] { "--screenshot", Path.Combine(workFolder, "idle.png"), "--after", closeAfter.ToString(CultureInfo.InvariantCulture) })
        {
            start.ArgumentList.Add(argument);
        }

        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        start.Environment[DataFolder.EnvironmentVariable] = data;
        start.Environment.Remove("USDTSELLER_BACKEND_URL");
        start.Environment.Remove("FIREBASE_AUTH_EMULATOR_HOST");

        var run = new IdleRun();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(settle))
        {
            (run.CpuPercent, run.MillisecondsByThread) = ChildProcessStats.CpuOver(process.Id, span);
            run.Threads = ChildProcessStats.Threads(process.Id);
            run.ResidentMegabytes = ChildProcessStats.ResidentMegabytes(process.Id);
            run.PrivateResidentMegabytes = ChildProcessStats.PrivateResidentMegabytes(process.Id);
            run.ResidentByKind = ResidentBreakdown.Read(process.Id);
        }

        if (!process.WaitForExit(Limit))
        {
            process.Kill(entireProcessTree: true);
        }

        process.WaitForExit();
        Directory.Delete(data, recursive: true);
        return run;
    }
}
