using System.Diagnostics;
using TestSupport;

namespace Engine.Desktop.Tests;

/// <summary>
/// Starts the smoke app's window on a virtual screen of its own, or on the display when there is no Xvfb. On a screen
/// other programs share, one of them may take the clipboard between the app's copy and its paste, or cover the
/// window, so the display is only the fallback.
/// </summary>
internal static class WindowProcess
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>Runs the smoke app with <paramref name="arguments"/>; returns its exit code and standard output.</summary>
    public static async Task<(int ExitCode, string Output, string Errors)> RunSmokeApp(params string[] arguments)
    {
        var app = Path.Combine(AppContext.BaseDirectory, "UsdtSeller.Engine.Desktop.SmokeApp.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (!VirtualScreen.IsInstalled && !HasDisplay)
        {
            throw new InvalidOperationException("CI is set but Xvfb is not installed.");
        }

        using var screen = VirtualScreen.IsInstalled ? VirtualScreen.Start() : null;
        screen?.Use(start);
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
}
