using Backend.Settings;
using Backend.Storage;

namespace Backend.Workers;

/// <summary>When the worker next has something to do in the database: a sale or a withdrawal's completion.</summary>
internal static class DueWork
{
    /// <returns>The earliest time an account that sells reaches its next interval or a withdrawal its delay; null when neither waits.</returns>
    public static async Task<DateTimeOffset?> NextAsync(StoreSession s, BackendSettings settings)
    {
        var lastSold = await s.ScalarAsync("SELECT MIN(last_sold_at) FROM accounts WHERE selling = @on", ("@on", true));
        var requested = await s.ScalarAsync(
            "SELECT MIN(withdraw_requested_at) FROM accounts WHERE withdraw_requested_at IS NOT NULL");
        var sale = lastSold is null ? (DateTimeOffset?)null : At(lastSold) + settings.SellInterval;
        var completion = requested is null ? (DateTimeOffset?)null : At(requested) + settings.WithdrawalDelay;
        return sale is null ? completion : completion is null || sale < completion ? sale : completion;
    }

    private static DateTimeOffset At(object unixMilliseconds) =>
        DateTimeOffset.FromUnixTimeMilliseconds(Convert.ToInt64(unixMilliseconds, System.Globalization.CultureInfo.InvariantCulture));
}
