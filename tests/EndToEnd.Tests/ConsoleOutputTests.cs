using System.Text.RegularExpressions;
using TestSupport;

namespace EndToEnd.Tests;

/// <summary>
/// What the app prints in its terminal when it opens its window (under a virtual screen, which has no sound card):
/// only its own log lines, each with a time and a level; the window and audio libraries' lines go to the log at
/// debug level and show only with --verbose.
/// </summary>
public sealed partial class ConsoleOutputTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "usdtseller-console-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public async Task AtTheDefaultLevelEveryLineIsAnAppLogLineAndNoneIsADebugLine()
    {
        if (!AppProcess.CanOpenWindow && Environment.GetEnvironmentVariable("CI") is null)
        {
            return;
        }

        var lines = await RunInWindowAsync();

        Assert.NotEmpty(lines);
        Assert.All(lines, line => Assert.Matches(ShownLogLine(), line));
        Assert.DoesNotContain(lines, line => line.Contains("ALSA", StringComparison.Ordinal) || line.Contains("AUDIO:", StringComparison.Ordinal));
    }

    [Fact]
    public async Task VerboseShowsTheLibrariesLinesAsDebugLines()
    {
        if (!AppProcess.CanOpenWindow && Environment.GetEnvironmentVariable("CI") is null)
        {
            return;
        }

        var lines = await RunInWindowAsync("--verbose");

        Assert.All(lines, line => Assert.Matches(AnyLogLine(), line));
        Assert.Contains(lines, line => line.Contains("[DEBUG] raylib info: Initializing raylib", StringComparison.Ordinal));
        Assert.Contains(lines, line => line.Contains("[DEBUG] Lifetime: Now listening on", StringComparison.Ordinal));
    }

    // Started where no window can open, the app says why in one error line and ends; it neither crashes nor hangs.
    // The window opens through X11 only: named beside a Wayland display, or as the only one, without an X server to
    // answer, it died of a segmentation fault in its first GL call. No X server listens on display :65123.
    [Theory]
    [InlineData(null, null, "[ERROR] There is no display to open the window on")]
    [InlineData(null, "usdtseller-no-such-wayland", "[ERROR] There is no X display to open the window on")]
    [InlineData(":65123", null, "[ERROR] The display :65123 cannot be opened")]
    [InlineData(":65123", "usdtseller-no-such-wayland", "[ERROR] The display :65123 cannot be opened")]
    public async Task WithoutADisplayTheAppSaysSoAndEnds(string? x11, string? wayland, string said)
    {
        var (exitCode, output) = await RunWhereNoWindowOpensAsync(start =>
        {
            if (x11 is not null)
            {
                start.Environment["DISPLAY"] = x11;
            }

            if (wayland is not null)
            {
                start.Environment["WAYLAND_DISPLAY"] = wayland;
            }
        });

        Assert.True(exitCode == 1, $"exit code {exitCode}:{Environment.NewLine}{output}");
        Assert.Contains(said, output, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled exception", output, StringComparison.Ordinal);
    }

    // Some remote and virtual X servers offer no OpenGL: the window cannot open there, and the app died of a
    // segmentation fault in its first GL call.
    [Fact]
    public async Task OnAnXDisplayWithoutOpenGlTheAppSaysSoAndEnds()
    {
        if (!WindowedApp.CanRun)
        {
            return;
        }

        using var screen = VirtualScreen.Start(openGl: false);
        var (exitCode, output) = await RunWhereNoWindowOpensAsync(screen.Use);

        Assert.True(exitCode == 1, $"exit code {exitCode}:{Environment.NewLine}{output}");
        Assert.Contains($"[ERROR] The display {screen.Display} has no OpenGL", output, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled exception", output, StringComparison.Ordinal);
    }

    private async Task<(int ExitCode, string Output)> RunWhereNoWindowOpensAsync(Action<System.Diagnostics.ProcessStartInfo> display)
    {
        var start = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(AppProcess.AppDll);
        start.Environment["USDTSELLER_DATA_DIR"] = _data;
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment.Remove("XAUTHORITY");
        start.Environment.Remove("USDTSELLER_BACKEND_URL");
        display(start);

        using var process = System.Diagnostics.Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        var output = await process.StandardOutput.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        await process.WaitForExitAsync(limit.Token);
        return (process.ExitCode, output + await errors);
    }

    // A data folder that cannot be made (a read-only or full disk; here a path under a file) is named in one line,
    // and the app ends with exit code 1 instead of dying of an unhandled exception.
    [Fact]
    public async Task WithADataFolderThatCannotBeMadeTheAppSaysSoAndEnds()
    {
        if (!AppProcess.CanOpenWindow && Environment.GetEnvironmentVariable("CI") is null)
        {
            return;
        }

        Directory.CreateDirectory(_data);
        var file = Path.Combine(_data, "a-file");
        await File.WriteAllTextAsync(file, "");
        var unusable = Path.Combine(file, "data");

        var (exitCode, output) = await AppProcess.RunAsync(unusable, TimeSpan.FromMinutes(1), inWindow: true);

        Assert.True(exitCode == 1, $"exit code {exitCode}:{Environment.NewLine}{output}");
        Assert.Contains($"Cannot use the data folder {unusable}: ", output, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled exception", output, StringComparison.Ordinal);
    }

    private async Task<string[]> RunInWindowAsync(params string[] extra)
    {
        var shot = Path.Combine(_data, "shot.png");
        var (exitCode, output) = await AppProcess.RunAsync(
            _data, TimeSpan.FromMinutes(2), inWindow: true, ["--screenshot", shot, "--after", "2", .. extra]);
        Assert.True(exitCode == 0, $"the app failed (exit code {exitCode}):{Environment.NewLine}{output}");
        return output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    [GeneratedRegex(@"^\d\d:\d\d:\d\d\.\d{3} \[(INFO|WARNING|ERROR)\] \S")]
    private static partial Regex ShownLogLine();

    [GeneratedRegex(@"^\d\d:\d\d:\d\d\.\d{3} \[(DEBUG|INFO|WARNING|ERROR)\] \S")]
    private static partial Regex AnyLogLine();

    public void Dispose()
    {
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }
}
