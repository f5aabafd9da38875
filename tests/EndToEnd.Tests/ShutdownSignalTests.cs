using System.Diagnostics;
using System.Text;

namespace EndToEnd.Tests;

/// <summary>The app in its window, with its local services, stopped from outside as a terminal or the system stops it.</summary>
public sealed class ShutdownSignalTests : IDisposable
{
    // Bounds for a loaded machine; only a hang waits this long.
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan ExitLimit = TimeSpan.FromSeconds(30);

    private readonly string _data = Path.Combine(Path.GetTempPath(), "usdtseller-signal-" + Guid.NewGuid().ToString("N"));

    [Theory]
    [InlineData("INT")] // Ctrl+C in the terminal
    [InlineData("TERM")]
    public async Task ASignalClosesTheWindowStopsTheServicesAndExitsZero(string signal)
    {
        if (!File.Exists("/usr/bin/xvfb-run") || OperatingSystem.IsWindows())
        {
            Assert.True(Environment.GetEnvironmentVariable("CI") is null, "CI must have xvfb-run for the window tests");
            return;
        }

        var output = new StringBuilder();
        using var app = Start(output);
        var pid = await WaitForLine(app, output, line => line.StartsWith("pid ", StringComparison.Ordinal), StartLimit);
        await WaitForLine(app, output, line => line.Contains("Local backend and identity service listening", StringComparison.Ordinal), StartLimit);
        await WaitForLine(app, output, line => line.Contains("frame", StringComparison.Ordinal) || line.Contains("Screen", StringComparison.Ordinal), StartLimit);

        Kill(signal, pid["pid ".Length..]);
        using var limit = new CancellationTokenSource(ExitLimit);
        try
        {
            await app.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            app.Kill(entireProcessTree: true);
            Assert.Fail($"the app was still running {ExitLimit.TotalSeconds} s after SIG{signal}:\n{output}");
        }

        Assert.True(app.ExitCode == 0, $"exit code {app.ExitCode} after SIG{signal}:\n{output}");
        Assert.Contains($"SIG{signal} received: closing the window and stopping the services.", output.ToString());
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    // The shell prints its pid and then becomes the app, so the signal goes to the app itself and not to xvfb-run.
    private Process Start(StringBuilder output)
    {
        var start = new ProcessStartInfo("/usr/bin/xvfb-run")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var argument in new[] { "-a", "-s", "-screen 0 1280x1024x24", "sh", "-c", "echo \"pid $$\"; exec dotnet \"$0\"", AppProcess.AppDll })
        {
            start.ArgumentList.Add(argument);
        }

        start.Environment["USDTSELLER_DATA_DIR"] = _data;
        start.Environment["USDTSELLER_REPORT_TIMINGS"] = "1";
        start.Environment.Remove("USDTSELLER_BACKEND_URL");
        start.Environment.Remove("FIREBASE_AUTH_EMULATOR_HOST");
        var process = Process.Start(start)!;
        process.OutputDataReceived += (_, e) => Append(output, e.Data);
        process.ErrorDataReceived += (_, e) => Append(output, e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private static void Append(StringBuilder output, string? line)
    {
        if (line is not null)
        {
            lock (output)
            {
                output.AppendLine(line);
            }
        }
    }

    private static async Task<string> WaitForLine(Process app, StringBuilder output, Func<string, bool> wanted, TimeSpan limit)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < limit && !app.HasExited)
        {
            string[] lines;
            lock (output)
            {
                lines = output.ToString().Split('\n', StringSplitOptions.TrimEntries);
            }

            if (lines.FirstOrDefault(wanted) is { } line)
            {
                return line;
            }

            await Task.Delay(50);
        }

        throw new Xunit.Sdk.XunitException($"the app never printed the line waited for:\n{output}");
    }

    private static void Kill(string signal, string pid)
    {
        using var kill = Process.Start("kill", ["-s", signal, pid])!;
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }
}
