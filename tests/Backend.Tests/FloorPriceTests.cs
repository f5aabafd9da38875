/*
 * Sets floor prices over HTTP, runs selling passes through the operator, and reads the outcome
 * from the account record's minRate, USDT and Transfers. The tests of the setting itself share one
 * backend per store through the fixture and stay independent by creating new users. The worker
 * test starts its own backend, because it moves a fake clock, changes the exchange rate and counts
 * the sales of a whole pass. Records are read between the steps and asserted at the end, so each
 * variable holds the state at its moment.
 */
using System.Net;
using System.Text.Json;
using Backend.Tests.Infrastructure;
using Microsoft.Extensions.Time.Testing;

namespace Backend.Tests;

/// <summary>The seller's floor price: kept per account, carried in the record, and obeyed by the selling worker.</summary>
public sealed class FloorPriceTests(Backends backends) : IClassFixture<Backends>
{
    /// <summary>
    /// Turns a JSON null into a C# null. GetProperty throws when the property is absent, so the
    /// record has to carry minRate even with no floor set.
    /// </summary>
    private static JsonElement? Floor(JsonElement record) =>
        record.GetProperty("minRate") is { ValueKind: not JsonValueKind.Null } floor ? floor : null;

    /// <summary>
    /// Keeps only entries of type Sell, so an empty result means no sale rather than an empty
    /// history.
    /// </summary>
    private static List<JsonElement> Sales(JsonElement record) =>
        [.. record.GetProperty("Transfers").EnumerateArray().Where(t => t.GetProperty("Type").GetString() == "Sell")];

    [Theory]
    [MemberData(nameof(RequestRows.Kinds), MemberType = typeof(RequestRows))]
    public async Task FloorIsKeptPerAccountAndAnEmptyOneClearsIt(StoreKind kind)
    {
        var backend = await backends.For(kind);
        var user = await backend.NewUserAsync();
        // Never sets a floor, so a value stored for the wrong account or for all of them would
        // show up here.
        var other = await backend.NewUserAsync();
        var fresh = await backend.RecordAsync(user);

        (await backend.PostAsync(user, "setMinRate", new() { ["_id"] = user.Id, ["minRate"] = "90.50" })).AssertOk();
        var set = await backend.RecordAsync(user);
        var untouched = await backend.RecordAsync(other);
        (await backend.PostAsync(user, "setMinRate", new() { ["_id"] = user.Id, ["minRate"] = "" })).AssertOk();
        var cleared = await backend.RecordAsync(user);
        (await backend.PostAsync(user, "setMinRate", new() { ["_id"] = user.Id, ["minRate"] = "91" })).AssertOk();
        (await backend.PostAsync(user, "setMinRate", new() { ["_id"] = user.Id })).AssertOk();
        // A floor of 91 was set just before, so a null here shows that the request without the
        // field cleared it.
        var clearedByAbsence = await backend.RecordAsync(user);

        Assert.Null(Floor(fresh));
        // Compared as a number, so the trailing zero of "90.50" does not matter.
        Assert.Equal(90.5m, Floor(set)!.Value.GetDecimal());
        Assert.Null(Floor(untouched));
        Assert.Null(Floor(cleared));
        Assert.Null(Floor(clearedByAbsence));
    }

    /// <summary>
    /// Each row fails in its own way: zero, negative, a third decimal, too large, a word, a decimal
    /// comma, and not a number.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("-88")]
    [InlineData("88.505")]
    [InlineData("100000.01")]
    [InlineData("ninety")]
    [InlineData("88,50")]
    [InlineData("NaN")]
    public async Task FloorThatIsNoPriceIsRefusedAndTheOldOneStays(string text)
    {
        var backend = await backends.For(StoreKind.Sqlite);
        var user = await backend.NewUserAsync();
        (await backend.PostAsync(user, "setMinRate", new() { ["_id"] = user.Id, ["minRate"] = "89" })).AssertOk();

        var reply = await backend.PostAsync(user, "setMinRate", new() { ["_id"] = user.Id, ["minRate"] = text });

        Assert.Equal(HttpStatusCode.BadRequest, reply.Status);
        Assert.Contains("floor price", reply.Error);
        // The earlier 89 tells a refusal apart from a request that cleared the floor or stored
        // something else.
        Assert.Equal(89m, Floor(await backend.RecordAsync(user))!.Value.GetDecimal());
    }

    [Fact]
    public async Task FloorOfAnotherAccountCannotBeSet()
    {
        var backend = await backends.For(StoreKind.Sqlite);
        var user = await backend.NewUserAsync();
        var victim = await backend.NewUserAsync();

        // The token is valid but belongs to someone else, hence Forbidden; the next request has no
        // token at all, hence Unauthorized.
        var reply = await backend.PostAsync(user, "setMinRate", new() { ["_id"] = victim.Id, ["minRate"] = "99999" });
        // The cast selects the overload that takes a token string instead of a user.
        var unsigned = await backend.PostAsync((string?)null, "setMinRate", new() { ["_id"] = victim.Id, ["minRate"] = "99999" });

        Assert.Equal(HttpStatusCode.Forbidden, reply.Status);
        Assert.Equal(HttpStatusCode.Unauthorized, unsigned.Status);
        Assert.Null(Floor(await backend.RecordAsync(victim)));
    }

    [Theory]
    [MemberData(nameof(RequestRows.Kinds), MemberType = typeof(RequestRows))]
    public async Task WorkerSellsNothingBelowTheFloorAndSellsOnceTheRateReachesIt(StoreKind kind)
    {
        // Time moves only when the test advances it, so the test decides when the next pass is
        // due.
        var clock = new FakeTimeProvider(DateTimeOffset.UtcNow);
        await using var backend = await TestBackend.StartAsync(kind, new Dictionary<string, string?> { ["Selling:Interval"] = "00:01:00" }, clock);
        var floored = await SellingUserAsync(backend, "floored@okaxis");
        // The control account without a floor: its sales prove that a pass did run while the other
        // account was held back.
        var free = await SellingUserAsync(backend, "free@okaxis");
        (await backend.PostAsync(floored, "setMinRate", new() { ["_id"] = floored.Id, ["minRate"] = "90" })).AssertOk();

        var first = await backend.Operator.RunDuePassAsync();
        var pausedRecord = await backend.RecordAsync(floored);
        var freeRecord = await backend.RecordAsync(free);

        // The closest two-decimal rate below the floor of 90, which must still block the sale.
        await backend.Operator.SetExchangeRateAsync(89.99m);
        // A full interval has to pass first; otherwise the missing sale could be due to the
        // schedule and not to the floor.
        clock.Advance(TimeSpan.FromMinutes(1));
        var second = await backend.Operator.RunDuePassAsync();
        var stillPaused = await backend.RecordAsync(floored);

        // Exactly the floor, which must count as reached.
        await backend.Operator.SetExchangeRateAsync(90m);
        clock.Advance(TimeSpan.FromMinutes(1));
        var third = await backend.Operator.RunDuePassAsync();
        var atTheFloor = await backend.RecordAsync(floored);

        // The free account sells in all three passes and the floored one joins only in the third.
        Assert.Equal((1, 1, 2), (first.Sold, second.Sold, third.Sold));
        Assert.Equal(25m, pausedRecord.GetProperty("USDT").GetDecimal());
        Assert.Empty(Sales(pausedRecord));
        Assert.Equal(15m, freeRecord.GetProperty("USDT").GetDecimal());
        Assert.Empty(Sales(stillPaused));
        // One sale takes 10 of the 25 USDT.
        Assert.Equal(15m, atTheFloor.GetProperty("USDT").GetDecimal());
        var sale = Assert.Single(Sales(atTheFloor));
        // 10 USDT at a rate of 90 is 900 INR.
        Assert.Equal("900 INR to UPI floored@okaxis", sale.GetProperty("Message").GetString());
    }

    /// <summary>A user with 25 USDT, a UPI id switched on and selling on.</summary>
    private static async Task<TestUser> SellingUserAsync(TestBackend backend, string upiId)
    {
        // Each step is asserted, so a broken setup fails here and not later as a puzzling missing
        // sale.
        var (user, _) = await backend.FundedUserAsync(25m);
        (await backend.PostAsync(user, "addUPIid", new() { ["UPIid"] = upiId, ["_id"] = user.Id })).AssertOk();
        (await backend.PostAsync(user, "setEnabledUPIid", new() { ["_id"] = user.Id, ["UPIid"] = upiId })).AssertOk();
        (await backend.PostAsync(user, "SellToggle", new() { ["_id"] = user.Id, ["toggle"] = "True" })).AssertOk();
        return user;
    }
}
