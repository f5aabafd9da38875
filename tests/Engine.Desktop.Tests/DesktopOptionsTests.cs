/*
 * Checks how command-line arguments become a screenshot path and delay, and which malformed ones
 * must be refused.
 */
namespace Engine.Desktop.Tests;

public sealed class DesktopOptionsTests
{
    [Fact]
    public void ScreenshotPathIsMadeFullAndTheDelayIsRead()
    {
        // The test expects --verbose and --other to be passed over without an error.
        var options = DesktopOptions.Parse(["--verbose", "--screenshot", "out/shot.png", "--after", "2.5", "--other"]);

        Assert.Equal(Path.GetFullPath("out/shot.png"), options.ScreenshotPath);
        Assert.Equal(2.5, options.ScreenshotAfter);
    }

    [Fact]
    public void WithoutArgumentsNoScreenshotIsTaken()
    {
        var options = DesktopOptions.Parse([]);

        Assert.Null(options.ScreenshotPath);
        Assert.Equal(DesktopOptions.DefaultScreenshotDelay, options.ScreenshotAfter);
    }

    /// <summary>
    /// A following flag is not taken as the path, and NaN is refused although it parses as a
    /// double.
    /// </summary>
    [Theory]
    [InlineData("--screenshot")]
    [InlineData("--screenshot", "--after", "1")]
    [InlineData("--after", "soon")]
    [InlineData("--after", "-1")]
    [InlineData("--after", "NaN")]
    public void MalformedScreenshotArgumentsAreRefused(params string[] args) =>
        Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(args));
}
