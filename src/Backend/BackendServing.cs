namespace Backend;

/// <summary>Serves until the host stops, and says by the exit code whether it stopped because a background service failed.</summary>
internal static class BackendServing
{
    public const int BackgroundServiceFailed = 70;

    public static async Task<int> RunAsync(WebApplication app, TextWriter error)
    {
        // Taken before the run, which disposes the services (and the log) when it ends.
        var background = app.Services.GetServices<IHostedService>().OfType<BackgroundService>().ToList();
        await app.RunAsync();
        // A failed background service stops the host; exiting 0 then would tell a supervisor all was well.
        if (background.FirstOrDefault(s => s.ExecuteTask is { IsFaulted: true }) is not { } failed)
        {
            return 0;
        }
        error.WriteLine($"{failed.GetType().Name} failed and stopped the service: {failed.ExecuteTask!.Exception?.InnerException?.Message}");
        return BackgroundServiceFailed;
    }
}
