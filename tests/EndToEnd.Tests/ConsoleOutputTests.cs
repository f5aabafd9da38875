using System.Text.RegularExpressions;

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
        var start = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(AppProcess.AppDll);
        start.Environment["USDTSELLER_DATA_DIR"] = _data;
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment.Remove("XAUTHORITY");
        start.Environment.Remove("USDTSELLER_BACKEND_URL");
        if (x11 is not null)
        {
            start.Environment["DISPLAY"] = x11;
        }

        if (wayland is not null)
        {
            start.Environment["WAYLAND_DISPLAY"] = wayland;
        }

        using var process = System.Diagnostics.Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        var output = await process.StandardOutput.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        await process.WaitForExitAsync(limit.Token);

        var all = output + await errors;
        Assert.True(process.ExitCode == 1, $"exit code {process.ExitCode}:{Environment.NewLine}{all}");
        Assert.Contains(said, all, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled exception", all, StringComparison.Ordinal);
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
