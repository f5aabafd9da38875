using Backend.Accounts;
using Backend.Storage;

namespace Backend.Transactions;

/// <summary>
/// The rates offered over the last 30 days, at most one point a minute: a later rate in the same minute replaces the
/// earlier one, and points older than 30 days are dropped as new ones come in.
/// </summary>
internal static class RateHistory
{
    public static readonly TimeSpan Kept = TimeSpan.FromDays(30);
    public const int MaxHours = 30 * 24;
    public const long MinuteMs = 60_000;

    public static long MinuteOf(DateTimeOffset time) => time.ToUnixTimeMilliseconds() / MinuteMs;

    public static async Task RecordAsync(StoreSession s, decimal rate, DateTimeOffset now)
    {
        await s.ExecuteAsync(
            """
            INSERT INTO rate_history (minute, time, rate) VALUES (@minute, @time, @rate)
            ON CONFLICT (minute) DO UPDATE SET time = excluded.time, rate = excluded.rate
            """,
            ("@minute", MinuteOf(now)), ("@time", now.ToUnixTimeMilliseconds()), ("@rate", Money.Normalize(rate)));
        await s.ExecuteAsync("DELETE FROM rate_history WHERE minute < @oldest", ("@oldest", MinuteOf(now - Kept)));
    }

    /// <summary>The points of the last <paramref name="hours"/> hours (at most 30 days), oldest first.</summary>
    public static Task<List<RatePoint>> LastHoursAsync(StoreSession s, int hours, DateTimeOffset now) =>
        s.QueryAsync(
            "SELECT time, rate FROM rate_history WHERE time > @since AND time <= @now ORDER BY minute",
            r => new RatePoint(AccountQueries.TimeText(r.GetInt64(0)), Money.Normalize(r.GetDecimal(1))),
            ("@since", (now - TimeSpan.FromHours(Math.Clamp(hours, 1, MaxHours))).ToUnixTimeMilliseconds()),
            ("@now", now.ToUnixTimeMilliseconds()));
}
