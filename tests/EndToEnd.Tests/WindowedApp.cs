using System.Diagnostics;
using System.Text;
using TestSupport;

namespace EndToEnd.Tests;

/// <summary>
/// The app in its window on a virtual screen of its own, with its local services, for tests that act on it from
/// outside: signals go to the app itself and X input to its screen.
/// </summary>
public sealed class WindowedApp : IDisposable
{
    private readonly VirtualScreen _screen;
    private readonly Process _process;
    private readonly StringBuilder _output = new();

    private WindowedApp(string dataDirectory, string[] args)
    {
        _screen = VirtualScreen.Start();
        var start = new ProcessStartInfo("env")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        // A test run started in the background (a job of a script, a CI step) inherits SIGINT ignored, and a program
        // started with a signal ignored keeps ignoring it; the app gets Ctrl+C as it does in a terminal. env runs the
        // app in its own process, so the process started here is the app.
        foreach (var argument in new[] { "--default-signal=INT", "dotnet", AppProcess.AppDll }.Concat(args))
        {
            start.ArgumentList.Add(argument);
        }

        _screen.Use(start);
        start.Environment["USDTSELLER_DATA_DIR"] = dataDirectory;
        start.Environment["USDTSELLER_REPORT_TIMINGS"] = "1";
        start.Environment.Remove("USDTSELLER_BACKEND_URL");
        start.Environment.Remove("FIREBASE_AUTH_EMULATOR_HOST");
        _process = Process.Start(start)!;
        _process.OutputDataReceived += (_, e) => Append(e.Data);
        _process.ErrorDataReceived += (_, e) => Append(e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>Whether this machine can run it: Xvfb is there (CI must have it).</summary>
    public static bool CanRun
    {
        get
        {
            var can = VirtualScreen.IsInstalled;
            Assert.True(can || Environment.GetEnvironmentVariable("CI") is null, "CI must have Xvfb for the window tests");
            return can;
        }
    }

    public Process Process => _process;

    public string Output
    {
        get
        {
            lock (_output)
            {
                return _output.ToString();
            }
        }
    }

    public string Pid => _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Starts the app and waits until its window has drawn a frame and its services listen.</summary>
    public static async Task<WindowedApp> StartAsync(string dataDirectory, TimeSpan limit, params string[] args)
    {
        var app = new WindowedApp(dataDirectory, args);
        await app.WaitForLine(line => line.Contains("Local backend and identity service listening", StringComparison.Ordinal), limit);
        await app.WaitForLine(line => line.StartsWith("[timings] frame", StringComparison.Ordinal), limit);
        return app;
    }

    public async Task<string> WaitForLine(Func<string, bool> wanted, TimeSpan limit)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < limit && !_process.HasExited)
        {
            if (Output.Split('\n', StringSplitOptions.TrimEntries).FirstOrDefault(wanted) is { } line)
            {
                return line;
            }

            await Task.Delay(50);
        }

        throw new Xunit.Sdk.XunitException($"the app never printed the line waited for:\n{Output}");
    }

    /// <summary>
    /// Waits until the window has drawn no frame for <paramref name="quiet"/>: the app draws only when something
    /// changes, so a still window has finished its animations and takes input where its page shows it.
    /// </summary>
    public async Task WaitUntilStill(TimeSpan quiet, TimeSpan limit)
    {
        var watch = Stopwatch.StartNew();
        var frames = DrawnFrames();
        var since = Stopwatch.StartNew();
        while (watch.Elapsed < limit)
        {
            await Task.Delay(50);
            var now = DrawnFrames();
            if (now != frames)
            {
                (frames, since) = (now, Stopwatch.StartNew());
            }
            else if (since.Elapsed >= quiet)
            {
                return;
            }
        }

        throw new Xunit.Sdk.XunitException($"the window never came to rest:\n{Output}");
    }

    /// <summary>Runs a program (xdotool, import) against the app's screen; returns what it printed.</summary>
    public string OnScreen(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        _screen.Use(start);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"{program} {string.Join(' ', arguments)} failed: {errors}");
        return output;
    }

    public void Signal(string signal)
    {
        using var kill = Process.Start("kill", ["-s", signal, Pid])!;
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
        }

        _process.Dispose();
        _screen.Dispose();
    }

    private int DrawnFrames() => Output.Split('\n').Count(line => line.StartsWith("[timings] frame", StringComparison.Ordinal));

    private void Append(string? line)
    {
        if (line is not null)
        {
            lock (_output)
            {
                _output.AppendLine(line);
            }
        }
    }
}
