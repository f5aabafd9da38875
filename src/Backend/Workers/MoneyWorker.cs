using Backend.Settings;

namespace Backend.Workers;

/// <summary>
/// Runs selling and withdrawal completion every poll interval while the service runs. A pass that fails is
/// logged and the next one runs as usual: nothing a pass meets stops the service.
/// </summary>
internal sealed class MoneyWorker(BackendOperator backendOperator, BackendSettings settings, TimeProvider time, ILogger<MoneyWorker> log)
    : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(settings.WorkerPollInterval, time);
        while (await timer.WaitForNextTickAsync(stoppingToken))
        {
            try
            {
                var (sold, completed) = await backendOperator.RunDuePassAsync(stoppingToken);
                if (sold + completed > 0)
                {
                    log.LogInformation("Worker pass: {Sold} sales, {Completed} withdrawals completed", sold, completed);
                }
            }
            catch (Exception ex) when (!stoppingToken.IsCancellationRequested && ex is not OutOfMemoryException)
            {
                log.LogError("Worker pass failed, retrying next interval: {Error}: {Reason}", ex.GetType().Name, ex.Message);
            }
        }
    }
}
