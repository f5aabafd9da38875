/*
 * Checks how offered rates are stored by the minute and read back over a window of hours, with a
 * fake clock that decides which minute a write falls in. Rates enter in two ways, by an operator
 * setting one or by a worker pass recording the current one. Results are read through the public
 * history request, or straight from the table where the stored row itself matters. Each test
 * starts its own backend, so no points from another test mix in.
 */
using System.Net;
using Backend.Tests.Infrastructure;
using Microsoft.Extensions.Time.Testing;

namespace Backend.Tests;

/// <summary>The rates offered, kept a point a minute for 30 days and read back for the last hours.</summary>
public sealed class RateHistoryTests
{
    // Ten seconds into a minute, so that steps of 20 seconds stay inside it and 50 more leave it.
    private static readonly DateTimeOffset Start = new(2026, 12, 1, 12, 0, 10, TimeSpan.Zero);

    [Theory]
    [MemberData(nameof(RequestRows.Kinds), MemberType = typeof(RequestRows))]
    public async Task AMinuteKeepsOnlyItsLastRateAndTheNextMinuteAddsAPoint(StoreKind kind)
    {
        var time = new FakeTimeProvider(Start);
        await using var backend = await TestBackend.StartAsync(kind, time: time);

        // The clock stands at 12:00:30 for 89.25, at 12:00:50 for 90 and at 12:01:20 for 91.5. The
        // second rate replaces the first within minute 12:00, along with its time, and the third
        // opens minute 12:01.
        time.Advance(TimeSpan.FromSeconds(20));
        await backend.Operator.SetExchangeRateAsync(89.25m);
        time.Advance(TimeSpan.FromSeconds(20));
        await backend.Operator.SetExchangeRateAsync(90m);
        time.Advance(TimeSpan.FromSeconds(30));
        await backend.Operator.SetExchangeRateAsync(91.5m);

        Assert.Equal(
            [("2026-12-01T12:00:50Z", 90m), ("2026-12-01T12:01:20Z", 91.5m)],
            await HistoryAsync(backend, "getRateHistory?hours=24"));
    }

    [Theory]
    [MemberData(nameof(RequestRows.Kinds), MemberType = typeof(RequestRows))]
    public async Task TheWorkersPassesRecordTheRateOnOfferOnceAMinute(StoreKind kind)
    {
        // This is 12:01:00 exactly. The three later passes run at 12:01:03, 12:01:06 and 12:01:09,
        // all in the same minute, and the pass after one more minute at 12:02:09 adds the second
        // point.
        var time = new FakeTimeProvider(Start.AddSeconds(50));
        await using var backend = await TestBackend.StartAsync(kind, time: time);
        await backend.Operator.RunDuePassAsync();
        var afterFirstPass = await backend.QueryAsync("SELECT time FROM rate_history", r => r.GetInt64(0));

        for (var pass = 0; pass < 3; pass++)
        {
            time.Advance(TimeSpan.FromSeconds(3));
            await backend.Operator.RunDuePassAsync();
        }

        // Each pass inside the minute that was already recorded leaves the stored point as it was.
        Assert.Equal(afterFirstPass, await backend.QueryAsync("SELECT time FROM rate_history", r => r.GetInt64(0)));
        time.Advance(TimeSpan.FromMinutes(1));
        await backend.Operator.RunDuePassAsync();
        Assert.Equal(
            [("2026-12-01T12:01:00Z", 88.5m), ("2026-12-01T12:02:09Z", 88.5m)],
            await HistoryAsync(backend, "getRateHistory?hours=1"));
    }

    [Theory]
    [MemberData(nameof(RequestRows.Kinds), MemberType = typeof(RequestRows))]
    public async Task PointsOlderThanThirtyDaysAreDroppedAndTheHoursChooseTheWindow(StoreKind kind)
    {
        var time = new FakeTimeProvider(Start);
        await using var backend = await TestBackend.StartAsync(kind, time: time);
        // The rates are set 10 days, 30 days 1 hour and 30 days 3 hours after the start. At the
        // end they are 20 days 3 hours, 2 hours and 0 hours old, so 720 hours covers all three, 24
        // covers two and 1 covers only the last. Leaving the hours out gives the same result as
        // 24.
        time.Advance(TimeSpan.FromDays(10));
        await backend.Operator.SetExchangeRateAsync(89m);
        time.Advance(TimeSpan.FromDays(20) + TimeSpan.FromHours(1));
        await backend.Operator.SetExchangeRateAsync(90m);
        time.Advance(TimeSpan.FromHours(2));
        await backend.Operator.SetExchangeRateAsync(91m);

        Assert.Equal(3, (await backend.QueryAsync("SELECT minute FROM rate_history", r => r.GetInt64(0))).Count);
        Assert.Equal([90m, 91m], (await HistoryAsync(backend, "getRateHistory?hours=24")).Select(p => p.Rate));
        Assert.Equal([91m], (await HistoryAsync(backend, "getRateHistory?hours=1")).Select(p => p.Rate));
        Assert.Equal([89m, 90m, 91m], (await HistoryAsync(backend, "getRateHistory?hours=720")).Select(p => p.Rate));
        Assert.Equal([90m, 91m], (await HistoryAsync(backend, "getRateHistory")).Select(p => p.Rate));
    }

    /// <summary>
    /// The values 0 and 721 lie just outside the two ends of the range. An empty value is refused
    /// as well, unlike a request that leaves the parameter out.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("721")]
    [InlineData("-3")]
    [InlineData("24.5")]
    [InlineData("day")]
    [InlineData("")]
    public async Task HoursOutsideOneToThirtyDaysAreRefused(string hours)
    {
        await using var backend = await TestBackend.StartAsync(StoreKind.Sqlite);

        var reply = await backend.GetAsync("getRateHistory?hours=" + hours);

        Assert.Equal(HttpStatusCode.BadRequest, reply.Status);
        Assert.Equal("hours must be a whole number from 1 to 720.", reply.Error);
    }

    private static async Task<List<(string Time, decimal Rate)>> HistoryAsync(TestBackend backend, string path) =>
        [.. (await backend.GetAsync(path)).AssertOk().Json.EnumerateArray()
            .Select(p => (p.GetProperty("time").GetString()!, p.GetProperty("rate").GetDecimal()))];
}
