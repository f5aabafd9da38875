using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Engine.Desktop;
using Engine.Services;

namespace App.Bench;

/// <summary>
/// Starts the real app in its window on a fresh data folder and reads, from what it prints, when its first frame
/// was drawn and when the account screen was: the first frame drawn after the account routing logged that nobody
/// is signed in, which pushes the sign-up screen in the same step. The window prints a line per drawn frame with
/// its own time since process start when <see cref="DesktopHost.ReportTimingsVariable"/> is 1; the app closes itself
/// with a screenshot a few seconds in.
/// </summary>
internal sealed partial class StartupRun
{
    private const double ScreenshotAfterSeconds = 6;
    private static readonly TimeSpan ResidentReadAt = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan ExitLimit = TimeSpan.FromSeconds(60);

    private readonly List<(TimeSpan Arrived, string Line)> _lines = [];

    private StartupRun()
    {
    }

    /// <summary>The first drawn frame, by the app's own clock since its process started.</summary>
    public double? FirstFrameMs { get; private set; }

    /// <summary>When the line of the first frame reached this process, counted from just before starting the app.</summary>
    public double? FirstFrameSeenMs { get; private set; }

    /// <summary>When the log line saying the in-process services listen reached this process.</summary>
    public double? ServicesSeenMs { get; private set; }

    /// <summary>When the log line saying the account routing is ready reached this process.</summary>
    public double? RoutingReadySeenMs { get; private set; }

    /// <summary>The first frame drawn after the routing pushed the sign-up screen, by the app's clock.</summary>
    public double? AccountScreenMs { get; private set; }

    public int FramesDrawn { get; private set; }

    /// <summary>The app's resident memory 5 s after start, on the sign-up screen, in bytes.</summary>
    public long? ResidentBytes { get; private set; }

    public int? ExitCode { get; private set; }

    public string? Screenshot { get; private set; }

    public static StartupRun Measure(string app, string workFolder, int index)
    {
        var data = Path.Combine(workFolder, $"startup-{index}");
        var screenshot = Path.Combine(workFolder, $"startup-{index}.png");
        var start = Launcher(app);
        foreach (var argument in new[] { "--screenshot", screenshot, "--after", ScreenshotAfterSeconds.ToString(CultureInfo.InvariantCulture) })
        {
            start.ArgumentList.Add(argument);
        }

        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        start.Environment[DataFolder.EnvironmentVariable] = data;
        start.Environment[DesktopHost.ReportTimingsVariable] = "1";

        // The default start: with no backend address the app hosts its own services.
        start.Environment.Remove("USDTSELLER_BACKEND_URL");
        start.Environment.Remove("FIREBASE_AUTH_EMULATOR_HOST");

        var run = new StartupRun();
        var watch = new Stopwatch();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line)
            {
                lock (run._lines)
                {
                    run._lines.Add((watch.Elapsed, line));
                }
            }
        };
        process.ErrorDataReceived += (_, _) => { };
        watch.Start();
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        // The resident set is read while the sign-up screen is up, before the screenshot closes the app.
        var untilRead = ResidentReadAt - watch.Elapsed;
        if (!process.WaitForExit(untilRead > TimeSpan.Zero ? untilRead : TimeSpan.Zero))
        {
            process.Refresh();
            run.ResidentBytes = process.WorkingSet64;
        }

        if (!process.WaitForExit(ExitLimit))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        else
        {
            process.WaitForExit();
            run.ExitCode = process.ExitCode;
        }

        run.Read();
        run.Screenshot = File.Exists(screenshot) ? screenshot : null;
        Directory.Delete(data, recursive: true);
        return run;
    }

    internal static ProcessStartInfo Launcher(string app)
    {
        if (!app.EndsWith(".dll", StringComparison.OrdinalIgnoreCase))
        {
            return new ProcessStartInfo(app);
        }

        var dotnet = new ProcessStartInfo("dotnet");
        dotnet.ArgumentList.Add(app);
        return dotnet;
    }

    private void Read()
    {
        var routed = false;
        foreach (var (arrived, line) in _lines)
        {
            if (line.Contains("Local backend and identity service listening", StringComparison.Ordinal))
            {
                ServicesSeenMs ??= arrived.TotalMilliseconds;
            }

            if (line.Contains("Firebase inited", StringComparison.Ordinal))
            {
                RoutingReadySeenMs ??= arrived.TotalMilliseconds;
            }

            if (line.Contains("user is null : True", StringComparison.Ordinal))
            {
                routed = true;
            }

            if (FrameLine().Match(line) is not { Success: true } frame)
            {
                continue;
            }

            FramesDrawn++;
            var at = double.Parse(frame.Groups["ms"].Value, CultureInfo.InvariantCulture);
            if (FirstFrameMs is null)
            {
                FirstFrameMs = at;
                FirstFrameSeenMs = arrived.TotalMilliseconds;
            }

            if (routed && AccountScreenMs is null)
            {
                AccountScreenMs = at;
            }
        }
    }

    [GeneratedRegex(@"^\[timings\] frame \d+ drawn at (?<ms>[0-9.]+) ms after process start$")]
    private static partial Regex FrameLine();
}
