using System.Diagnostics;
using System.Text;
using TestSupport;

namespace EndToEnd.Tests;

/// <summary>Runs the app's own program with a fresh data folder and collects what it prints.</summary>
public static class AppProcess
{
    public static readonly string AppDll = Path.Combine(AppContext.BaseDirectory, "UsdtSeller.dll");

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static bool CanOpenWindow => HasDisplay || VirtualScreen.IsInstalled;

    public static Task<(int ExitCode, string Output)> RunAsync(string dataDirectory, TimeSpan limit, params string[] args) =>
        RunAsync(dataDirectory, limit, inWindow: false, args);

    /// <summary>
    /// Runs the app; <paramref name="inWindow"/> puts it on a virtual screen of its own, where no other program takes
    /// its clipboard or covers its window, or on the display when there is no Xvfb.
    /// </summary>
    public static async Task<(int ExitCode, string Output)> RunAsync(string dataDirectory, TimeSpan limit, bool inWindow, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        using var screen = inWindow && VirtualScreen.IsInstalled ? VirtualScreen.Start() : null;
        screen?.Use(start);
        start.ArgumentList.Add(AppDll);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment["USDTSELLER_DATA_DIR"] = dataDirectory;
        start.Environment.Remove("USDTSELLER_BACKEND_URL");
        start.Environment.Remove("FIREBASE_AUTH_EMULATOR_HOST");

        using var process = Process.Start(start)!;
        var output = new StringBuilder();
        var reading = Task.WhenAll(
            Pump(process.StandardOutput, output),
            Pump(process.StandardError, output));
        using var timeout = new CancellationTokenSource(limit);
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            await reading;
            return (-1, output + $"{Environment.NewLine}(killed after {limit.TotalSeconds} s)");
        }

        await reading;
        return (process.ExitCode, output.ToString());
    }

    private static async Task Pump(StreamReader reader, StringBuilder into)
    {
        while (await reader.ReadLineAsync() is { } line)
        {
            lock (into)
            {
                into.AppendLine(line);
            }
        }
    }
}
