/*
 * Funds thirty sellers, then runs sixteen selling passes at once against their shared database.
 * Each pass runs SellingCycle inside a store write and returns a number; the test compares the sum
 * with the number of users, then checks each account's balance and transfers.
 */
using Backend.Selling;
using Backend.Settings;
using Backend.Storage;
using Backend.Tests.Infrastructure;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging.Abstractions;

namespace Backend.Tests;

/// <summary>
/// Selling passes that run at the same time, in two instances on one PostgreSQL database (or twice in
/// the one instance that owns a SQLite file), never sell an account twice in one interval.
/// </summary>
public sealed class InstanceTests
{
    [Theory]
    [MemberData(nameof(RequestRows.Kinds), MemberType = typeof(RequestRows))]
    public async Task ConcurrentSellingPassesSellEachAccountOncePerInterval(StoreKind kind)
    {
        // The one-hour interval is far longer than the test, so no account falls due again between
        // passes. Disposal runs in reverse order, second instance first.
        await using var first = await TestBackend.StartAsync(kind, new Dictionary<string, string?> { ["Selling:Interval"] = "01:00:00" });
        await using var second = kind == StoreKind.Postgres ? await first.StartSecondInstanceAsync() : null;
        var users = new List<TestUser>();
        for (var i = 0; i < 30; i++)
        {
            var (user, _) = await first.FundedUserAsync(100m);
            await first.PostAsync(user, "addUPIid", new() { ["UPIid"] = $"seller{i}@okaxis", ["_id"] = user.Id });
            await first.PostAsync(user, "setEnabledUPIid", new() { ["_id"] = user.Id, ["UPIid"] = $"seller{i}@okaxis" });
            (await first.PostAsync(user, "SellToggle", new() { ["_id"] = user.Id, ["toggle"] = "True" })).AssertOk();
            users.Add(user);
        }
        // On SQLite both entries are the same services, so the passes compete inside one instance.
        var instances = new[] { first.Running.Services, (second ?? first.Running).Services };

        var passes = Enumerable.Range(0, 16).Select(n =>
        {
            // Even passes take the first entry and odd ones the second, eight each.
            var services = instances[n % 2];
            var store = services.GetRequiredService<IAccountStore>();
            var settings = services.GetRequiredService<BackendSettings>();
            return Task.Run(() => store.WriteAsync(s => SellingCycle.RunAsync(s, settings, DateTimeOffset.UtcNow, ignoreInterval: false, NullLogger.Instance), CancellationToken.None));
        });
        var sold = (await Task.WhenAll(passes)).Sum();

        Assert.Equal(users.Count, sold);
        foreach (var user in users)
        {
            var record = await first.RecordAsync(user);
            // One sale of 10 takes 100 to 90; a second would leave 80, which the sum alone would
            // not pin to an account.
            Assert.Equal(90m, record.GetProperty("USDT").GetDecimal());
            Assert.Single(record.GetProperty("Transfers").EnumerateArray(), t => t.GetProperty("Type").GetString() == "Sell");
        }
    }
}
