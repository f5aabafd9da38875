using Backend.Settings;
using Backend.Storage;

namespace Backend.Transactions;

/// <summary>
/// Puts the rate on offer into the history once a minute from the worker's pass, which also wakes for sales and
/// withdrawals: the passes in between record nothing. Each instance records on its own; the minute key keeps one row between them.
/// </summary>
internal sealed class RateRecorder
{
    private long _lastMinute = long.MinValue;

    /// <summary>Now when this minute's rate is not recorded yet, else the start of the next minute.</summary>
    public DateTimeOffset NextDue(DateTimeOffset now)
    {
        var minute = RateHistory.MinuteOf(now);
        return minute == Volatile.Read(ref _lastMinute) ? DateTimeOffset.FromUnixTimeMilliseconds((minute + 1) * RateHistory.MinuteMs) : now;
    }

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
