namespace EndToEnd.Tests;

/// <summary>
/// What the app does first when it starts in its window: the splash is on screen before the in-process services
/// begin to start, so that their start-up does not slow the window's opening.
/// </summary>
public sealed class StartUpOrderTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);
    private readonly string _data = Path.Combine(Path.GetTempPath(), "usdtseller-start-order-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public async Task TheServicesStartOnlyOnceTheFirstFrameIsDrawn()
    {
        if (!WindowedApp.CanRun)
        {
            return;
        }

        using var app = await WindowedApp.StartAsync(_data, Limit, "--verbose");

        var lines = app.Output.Split('\n', StringSplitOptions.TrimEntries);
        var firstFrame = Array.FindIndex(lines, line => line.StartsWith("[timings] frame 1 drawn", StringComparison.Ordinal));
        var servicesStarting = Array.FindIndex(lines, line => line.EndsWith("[DEBUG] Starting the local backend and identity service", StringComparison.Ordinal));
        var servicesListening = Array.FindIndex(lines, line => line.Contains("Local backend and identity service listening", StringComparison.Ordinal));
        Assert.True(firstFrame >= 0 && servicesStarting >= 0, app.Output);
        Assert.True(firstFrame < servicesStarting, $"the services began to start before the first frame:\n{app.Output}");
        Assert.True(servicesStarting < servicesListening, app.Output);
    }

    public void Dispose()
    {
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }
}
