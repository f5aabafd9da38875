/*
 * Runs the app once on a flow file and judges the run by its exit code and the PNG files it
 * leaves. The number of screenshots must match the flow's own screenshot lines, then each file's
 * header and size are checked. Data and screenshots share one root folder, unique to each test
 * instance and deleted in Dispose.
 */
namespace EndToEnd.Tests;

/// <summary>The first flow played in the real window (under a virtual screen here), saving a screenshot of each page.</summary>
public sealed class WindowFlowTests : IDisposable
{
    private const string Flow = "01-sign-up-and-verify.flow";
    private readonly string _root = Path.Combine(Path.GetTempPath(), "usdtseller-window-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public async Task TheFirstFlowPassesInTheWindowAndEveryScreenshotShowsAPage()
    {
        // Without a screen the test passes unrun, but where CI is set it goes on, so a missing
        // screen can't go unnoticed there.
        if (!AppProcess.CanOpenWindow && Environment.GetEnvironmentVariable("CI") is null)
        {
            return;
        }

        var shots = Path.Combine(_root, "screenshots");
        var flow = Path.Combine(AppContext.BaseDirectory, "flows", Flow);

        var (exitCode, output) = await AppProcess.RunAsync(
            Path.Combine(_root, "data"), TimeSpan.FromMinutes(4), inWindow: true, "--flow", flow, "--screenshots", shots);

        // A run killed at the four-minute limit returns -1, so it fails here too.
        Assert.True(exitCode == 0, $"{Flow} failed in the window (exit code {exitCode}):{Environment.NewLine}{output}");
        var expected = File.ReadLines(flow).Count(line => line.TrimStart().StartsWith("screenshot ", StringComparison.Ordinal));
        var files = Directory.GetFiles(shots, "*.png");
        Assert.Equal(expected, files.Length);
        Assert.All(files, AssertShowsAPage);
    }

    /// <summary>A real page of text and cards compresses far worse than a window of one colour (a few kilobytes).</summary>
    private static void AssertShowsAPage(string png)
    {
        var bytes = File.ReadAllBytes(png);
        Assert.True(bytes.AsSpan(0, 8).SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }), $"{png} is not a PNG");
        // Width follows the 8-byte signature and the first chunk's 4-byte length and 4-byte type:
        // 8 + 4 + 4 = 16.
        var width = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16, 4));
        var height = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20, 4));
        Assert.True(width >= 300 && height >= 600, $"{png} is {width}x{height}");
        Assert.True(bytes.Length > 15_000, $"{png} is only {bytes.Length} bytes: a blank window?");
    }

    public void Dispose()
    {
        // The early return creates no folder, and deleting a missing one would throw.
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }
}
