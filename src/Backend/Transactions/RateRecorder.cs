using Backend.Settings;
using Backend.Storage;

namespace Backend.Transactions;

/// <summary>
/// Puts the rate on offer into the history once a minute from the worker's pass, which runs every few seconds: the
/// passes in between cost nothing. Each instance records on its own; the minute key keeps one row between them.
/// </summary>
internal sealed class RateRecorder
{
    private long _lastMinute = long.MinValue;

    public async Task RecordIfDueAsync(IAccountStore store, BackendSettings settings, DateTimeOffset now, CancellationToken ct)
    {
        var minute = RateHistory.MinuteOf(now);
        if (minute == Volatile.Read(ref _lastMinute))
        {
            return;
        }

        await store.WriteAsync(async s =>
        {
            if (await MarketSettings.RateAsync(s, settings) is { } rate and > 0)
            {
                await RateHistory.RecordAsync(s, rate, now);
            }

            return true;
        }, ct);
        Volatile.Write(ref _lastMinute, minute);
    }
}
