using System.Diagnostics;

namespace Engine.Desktop.Tests;

/// <summary>
/// Starts the smoke app's window on a virtual screen of its own under xvfb-run, or on the display when there is no
/// xvfb-run. On a screen other programs share, one of them may take the clipboard between the app's copy and its
/// paste, or cover the window, so the display is only the fallback.
/// </summary>
internal static class WindowProcess
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static string? XvfbRun { get; } = FindOnPath("xvfb-run");

    /// <summary>Runs the smoke app with <paramref name="arguments"/>; returns its exit code and standard output.</summary>
    public static async Task<(int ExitCode, string Output, string Errors)> RunSmokeApp(params string[] arguments)
    {
        var app = Path.Combine(AppContext.BaseDirectory, "UsdtSeller.Engine.Desktop.SmokeApp.dll");
        var start = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (XvfbRun is null)
        {
            start.FileName = HasDisplay ? "dotnet" : throw new InvalidOperationException("CI is set but xvfb-run is not installed.");
        }
        else
        {
            start.FileName = XvfbRun;
            foreach (var argument in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet" })
            {
                start.ArgumentList.Add(argument);
            }
        }

        start.ArgumentList.Add(app);
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(Limit);
        try
        {
            await process.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The window did not close within {Limit.TotalSeconds} s.");
        }

        return (process.ExitCode, await output, await errors);
    }

    private static string? FindOnPath(string name)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(folder, name);
            if (folder.Length > 0 && File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
