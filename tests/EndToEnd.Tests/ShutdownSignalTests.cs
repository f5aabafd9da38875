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
        if (!WindowedApp.CanRun)
        {
            return;
        }

        using var app = await WindowedApp.StartAsync(_data, StartLimit);

        app.Signal(signal);
        using var limit = new CancellationTokenSource(ExitLimit);
        try
        {
            await app.Process.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            Assert.Fail($"the app was still running {ExitLimit.TotalSeconds} s after SIG{signal}:\n{app.Output}");
        }

        Assert.True(app.Process.ExitCode == 0, $"exit code {app.Process.ExitCode} after SIG{signal}:\n{app.Output}");
        Assert.Contains($"SIG{signal} received: closing the window and stopping the services.", app.Output);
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
}
