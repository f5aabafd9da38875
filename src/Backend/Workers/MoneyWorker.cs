using System.Data.Common;
using Backend.Selling;
using Backend.Settings;
using Backend.Storage;
using Backend.Withdrawals;

namespace Backend.Workers;

/// <summary>Runs selling and withdrawal completion every poll interval while the service runs.</summary>
internal sealed class MoneyWorker(IAccountStore store, BackendSettings settings, TimeProvider time, ILogger<MoneyWorker> log)
    : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(settings.WorkerPollInterval, time);
        while (await timer.WaitForNextTickAsync(stoppingToken))
        {
            try
            {
                var now = time.GetUtcNow();
                var sold = await store.WriteAsync(s => SellingCycle.RunAsync(s, settings, now, ignoreInterval: false), stoppingToken);
                var completed = await store.WriteAsync(s => WithdrawalCompletion.RunAsync(s, time, settings.WithdrawalDelay), stoppingToken);
                if (sold + completed > 0)
                {
                    log.LogInformation("Worker pass: {Sold} sales, {Completed} withdrawals completed", sold, completed);
                }
            }
            catch (DbException ex)
            {
                log.LogError("Worker pass failed, retrying next interval: {Reason}", ex.Message);
            }
        }
    }
}
