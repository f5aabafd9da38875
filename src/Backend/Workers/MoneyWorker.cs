using Backend.Operator;
using Backend.Settings;
using Backend.Storage;

namespace Backend.Workers;

/// <summary>
/// Runs selling and withdrawal completion when they fall due. Between passes it sleeps until the earliest time the
/// database says work becomes due, or until a commit that may make work due (here, or announced by another instance)
/// wakes it, and at most <see cref="BackendSettings.WorkerLongestSleep"/>. A pass that fails is logged and tried again
/// after the retry interval: nothing a pass meets stops the service.
/// </summary>
internal sealed class MoneyWorker(
    BackendOperator backendOperator, AccountChangeFeed feed, BackendSettings settings, TimeProvider time, ILogger<MoneyWorker> log)
    : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        while (!stoppingToken.IsCancellationRequested)
        {
            var woken = feed.Work.Arm();
            var sleep = await RunIfDueAsync(stoppingToken);
            if (sleep <= TimeSpan.Zero || woken.IsCompleted)
            {
                continue;
            }
            log.LogDebug("Worker sleeps {Sleep} unless woken", sleep);
            try
            {
                await woken.WaitAsync(sleep, time, stoppingToken);
            }
            catch (TimeoutException)
            {
                // The time work was due to start.
            }
            catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
            {
                break;
            }
        }
    }

    /// <returns>How long to sleep before looking again.</returns>
    private async Task<TimeSpan> RunIfDueAsync(CancellationToken stoppingToken)
    {
        try
        {
            var now = time.GetUtcNow();
            var due = await backendOperator.NextWorkDueAsync(stoppingToken);
            if (due <= now)
            {
                var (sold, completed) = await backendOperator.RunDuePassAsync(stoppingToken);
                if (sold + completed > 0)
                {
                    log.LogInformation("Worker pass: {Sold} sales, {Completed} withdrawals completed", sold, completed);
                }
                due = await backendOperator.NextWorkDueAsync(stoppingToken);
                // Still due after a pass that did none of it: a step that fails, no rate to sell at, or rows another
                // instance holds. Looking again at once would only spin.
                if (due <= now && sold + completed == 0)
                {
                    due = now + settings.WorkerRetryInterval;
                }
            }
            var sleep = due - time.GetUtcNow();
            return sleep < settings.WorkerLongestSleep ? sleep : settings.WorkerLongestSleep;
        }
        catch (Exception ex) when (!stoppingToken.IsCancellationRequested && ex is not OutOfMemoryException)
        {
            log.LogError("Worker pass failed, retrying in {Retry}: {Error}: {Reason}",
                settings.WorkerRetryInterval, ex.GetType().Name, ex.Message);
            return settings.WorkerRetryInterval;
        }
    }
}
