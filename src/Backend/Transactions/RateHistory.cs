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
    /// <remarks>
    /// What is remembered is every point after the window's start, later ones included, so that a request a moment
    /// later, with nothing committed meanwhile, is answered by cutting the same points to its own window. Only the
    /// last window asked for is kept: requests for other spans read through, and memory stays one window's worth.
    /// </remarks>
    public static async Task<List<RatePoint>> LastHoursAsync(ReadCache cache, int hours, DateTimeOffset now, CancellationToken ct)
    {
        var since = (now - TimeSpan.FromHours(Math.Clamp(hours, 1, MaxHours))).ToUnixTimeMilliseconds();
        var until = now.ToUnixTimeMilliseconds();
        var kept = await cache.ReadAsync(
            "rate-history",
            points => points.Hours == hours && points.Since <= since,
            async s => new PointsSince(hours, since, await s.QueryAsync(
                "SELECT time, rate FROM rate_history WHERE time > @since ORDER BY minute",
                r => (r.GetInt64(0), new RatePoint(AccountQueries.TimeText(r.GetInt64(0)), Money.Normalize(r.GetDecimal(1)))),
                ("@since", since))),
            ct);
        var window = new List<RatePoint>(kept.Points.Count);
        foreach (var (time, point) in kept.Points)
        {
            if (time > since && time <= until)
            {
                window.Add(point);
            }
        }
        return window;
    }

    private sealed record PointsSince(int Hours, long Since, List<(long Time, RatePoint Point)> Points);
}
