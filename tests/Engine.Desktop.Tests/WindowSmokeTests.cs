using System.Globalization;

namespace Engine.Desktop.Tests;

public sealed class WindowSmokeTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("usdtseller-window-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [WindowFact]
    public async Task TheWindowDrawsTheTestPageAndSavesAScreenshotThatShowsIt()
    {
        var shot = Path.Combine(_folder, "page.png");

        var (exitCode, output, errors) = await WindowProcess.RunSmokeApp("--screenshot", shot, "--after", "1.5");

        Assert.True(exitCode == 0, $"the smoke app failed ({exitCode}):\n{output}\n{errors}");
        Assert.True(new FileInfo(shot).Length > 1000, "the screenshot is missing or empty");

        // The bundled OpenType faces must rasterise; raylib answers an unreadable font with its bitmap one.
        Assert.DoesNotContain("could not be read", output + errors, StringComparison.Ordinal);
        var report = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

        // Text in a TrueType face is smoothed, so a drawn page has hundreds of shades; a blank one has one.
        var colours = int.Parse(Value(report, "colours"), CultureInfo.InvariantCulture);
        Assert.True(colours > 200, $"only {colours} colours: the page was not drawn");

        // Points inside and just outside rounded corners, on a button, and below the list's viewport (where its
        // clipped rows would show through): each must have the colour the page puts there.
        var probes = report.Where(line => line.StartsWith("probe ", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(probes);
        var wrong = probes.Where(line => !Matches(line)).ToList();
        Assert.True(wrong.Count == 0, string.Join('\n', wrong));

        Assert.Contains("clipboard ok", report);
        Assert.Contains(report, line => line is "audio available" or "audio silent");
    }

    // The page's start hooks run in a frame after the first one drawn; a shot asked for at once still waits for them,
    // so a loaded machine that draws its first frames late never saves a page that has not started.
    [WindowFact]
    public async Task AScreenshotAskedForAtOnceWaitsUntilThePageHasStarted()
    {
        var shot = Path.Combine(_folder, "at-once.png");

        var (exitCode, output, errors) = await WindowProcess.RunSmokeApp("--screenshot", shot, "--after", "0");

        Assert.True(exitCode == 0, $"the smoke app failed ({exitCode}):\n{output}\n{errors}");
        Assert.True(new FileInfo(shot).Length > 1000, "the screenshot is missing or empty");
        Assert.Contains("clipboard ok", output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    // raylib keeps each advance in whole pixels, cut down, so small text came out narrower than large text of the
    // same words by up to a tenth and its spaces all but vanished ("To thewallet"). Measured through the window's own
    // renderer, a line of text is as wide at 9 pixels as a tenth of its width at 90, in both faces.
    [WindowFact]
    public async Task SmallTextIsAsWideAsLargeTextScaledDown()
    {
        var (exitCode, output, errors) = await WindowProcess.RunSmokeApp("--screenshot", Path.Combine(_folder, "text.png"), "--after", "0");

        Assert.True(exitCode == 0, $"the smoke app failed ({exitCode}):\n{output}\n{errors}");
        var report = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        foreach (var face in new[] { "regular", "bold" })
        {
            var widths = Value(report, "text width " + face).Split(' ').Select(w => float.Parse(w, CultureInfo.InvariantCulture)).ToArray();
            var (small, large) = (widths[0], widths[1]);
            var expected = large * 9 / 90;
            Assert.True(Math.Abs(small - expected) <= expected * 0.01f, $"{face}: {small} pixels at 9, {large} at 90 (a tenth: {expected})");
        }
    }

    // raylib goes on without a window when GLFW cannot open the display, and dies in its first GL call.
    [Fact]
    public async Task ADisplayNoServerAnswersIsReportedInsteadOfACrash()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // No lock, no socket file and no abstract socket (a server of another mount namespace leaves only that one).
        var sockets = File.ReadAllText("/proc/net/unix");
        var display = ":" + Enumerable.Range(4000, 1000).First(n =>
            !File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock") && !sockets.Contains($"@/tmp/.X11-unix/X{n}\n", StringComparison.Ordinal));
        var start = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "UsdtSeller.Engine.Desktop.SmokeApp.dll"));
        start.ArgumentList.Add("--screenshot");
        start.ArgumentList.Add(Path.Combine(_folder, "none.png"));
        start.Environment["DISPLAY"] = display;
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment.Remove("XAUTHORITY");

        using var process = System.Diagnostics.Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = await process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();

        Assert.NotEqual(139, process.ExitCode);
        Assert.Contains(Engine.Desktop.Platform.DisplayCheck.Unanswered(display), errors + await output, StringComparison.Ordinal);
    }

    // "probe <name> r g b expected r g b", within a shade or two for the GL's rounding.
    private static bool Matches(string probe)
    {
        var parts = probe.Split(' ');
        var seen = parts[2..5].Select(int.Parse).ToArray();
        var expected = parts[6..9].Select(int.Parse).ToArray();
        return seen.Zip(expected).All(pair => Math.Abs(pair.First - pair.Second) <= 2);
    }

    private static string Value(string[] report, string key) =>
        report.FirstOrDefault(line => line.StartsWith(key + " ", StringComparison.Ordinal))?[(key.Length + 1)..]
        ?? throw new Xunit.Sdk.XunitException($"the smoke app printed no '{key}':\n{string.Join('\n', report)}");
}
