/*
 * Checks balances, frozen amounts and transfer records by driving a test backend from two sides:
 * as the user, through form posts, and as the operator, through its Operator object. A test funds
 * a user, acts, then reads the account record back and compares exact decimals. Only the selling
 * test starts a backend of its own. The others take the shared one for their store kind and stay
 * apart by working on their own user.
 */
using System.Net;
using System.Text.Json;
using Backend.Operator;
using Backend.Tests.Infrastructure;

namespace Backend.Tests;

/// <summary>Deposits, selling and withdrawals move money in one transaction each and record their transfers.</summary>
public sealed class MoneyTests(Backends backends) : IClassFixture<Backends>
{
    private static IEnumerable<JsonElement> Transfers(JsonElement record) => record.GetProperty("Transfers").EnumerateArray();

    [Theory]
    [MemberData(nameof(RequestRows.Kinds), MemberType = typeof(RequestRows))]
    public async Task DepositFromAnotherWalletIsRecordedAsFailedAndNotCredited(StoreKind kind)
    {
        var backend = await backends.For(kind);
        var (user, wallet) = await backend.FundedUserAsync(0m);

        var credited = await backend.Operator.CreditDepositAsync(user.Email, 25m, wallet);
        var refused = await backend.Operator.CreditDepositAsync(user.Email, 40m, TronAddresses.New());

        Assert.StartsWith("Credited", credited);
        Assert.StartsWith("Not credited", refused);
        var record = await backend.RecordAsync(user);
        Assert.Equal(25m, record.GetProperty("USDT").GetDecimal());
        // The record lists transfers newest first, so the refused deposit of 40 is at index 0 and
        // the credited 25 at index 1. Amounts are compared as text, so their format counts too:
        // "40", not "40.00".
        var newestFirst = Transfers(record).ToList();
        Assert.Equal(("Deposit", false, "40"), (newestFirst[0].GetProperty("Type").GetString(), newestFirst[0].GetProperty("result").GetBoolean(), newestFirst[0].GetProperty("Amount").GetString()));
        Assert.False(string.IsNullOrEmpty(newestFirst[0].GetProperty("Message").GetString()));
        Assert.Equal(("Deposit", true, "25"), (newestFirst[1].GetProperty("Type").GetString(), newestFirst[1].GetProperty("result").GetBoolean(), newestFirst[1].GetProperty("Amount").GetString()));
    }

    [Theory]
    [MemberData(nameof(RequestRows.Kinds), MemberType = typeof(RequestRows))]
    public async Task SellingSellsStepsAboveTheFrozenAmountToTheEnabledMethod(StoreKind kind)
    {
        await using var backend = await TestBackend.StartAsync(kind);
        var (user, _) = await backend.FundedUserAsync(25m);
        // Freezing 8 of the 25 leaves 17 that may be sold.
        await backend.Operator.FreezeAsync(user.Email, 8m);
        await backend.PostAsync(user, "addUPIid", new() { ["UPIid"] = "asha@okaxis", ["_id"] = user.Id });
        await backend.PostAsync(user, "setEnabledUPIid", new() { ["_id"] = user.Id, ["UPIid"] = "asha@okaxis" });
        (await backend.PostAsync(user, "SellToggle", new() { ["_id"] = user.Id, ["toggle"] = "True" })).AssertOk();

        // The first cycle sells a step of 10, the second the remaining 7, and the third finds only
        // the frozen 8 and sells nothing. Without the third cycle, a sale that dips into the
        // frozen amount could go unnoticed.
        await backend.Operator.RunSellingCycleAsync();
        await backend.Operator.RunSellingCycleAsync();
        await backend.Operator.RunSellingCycleAsync();

        var record = await backend.RecordAsync(user);
        Assert.Equal(8m, record.GetProperty("USDT").GetDecimal());
        var sells = Transfers(record).Where(t => t.GetProperty("Type").GetString() == "Sell").ToList();
        // The later sale of 7 comes before the earlier one of 10, because the list is newest
        // first. The message checked next therefore belongs to the sale of 10, at the starting
        // rate: 10 × 88.5 = 885 INR.
        Assert.Equal(["7", "10"], sells.Select(t => t.GetProperty("Amount").GetString()));
        Assert.Contains("885 INR", sells[1].GetProperty("Message").GetString());
        Assert.Contains("sold 17", await backend.Operator.DescribeAccountAsync(user.Email));
    }

    [Theory]
    [MemberData(nameof(RequestRows.Kinds), MemberType = typeof(RequestRows))]
    public async Task WithdrawalMovesToInProgressAndTheWorkerCompletesIt(StoreKind kind)
    {
        var backend = await backends.For(kind);
        var (user, _) = await backend.FundedUserAsync(30m);
        var destination = TronAddresses.New();

        var accepted = await backend.PostAsync(user, "withdraw", new() { ["_id"] = user.Id, ["wallet"] = destination, ["amount"] = "12.25" });
        // The 17.75 left would cover this 1 USDT, so the refusal comes from the first withdrawal
        // still being in progress.
        var second = await backend.PostAsync(user, "withdraw", new() { ["_id"] = user.Id, ["wallet"] = destination, ["amount"] = "1" });
        // This read has to come before the cycle, which completes the withdrawal. Here the amount
        // has left USDT (30 − 12.25 = 17.75) and is held in withdraw. Afterwards withdraw is 0 and
        // USDT is still 17.75, so the money is taken only once.
        var during = await backend.RecordAsync(user);
        await backend.Operator.RunSellingCycleAsync();
        var after = await backend.RecordAsync(user);

        Assert.False(string.IsNullOrEmpty(accepted.AssertOk().Json.GetProperty("message").GetString()));
        Assert.Equal(HttpStatusCode.BadRequest, second.Status);
        Assert.Equal((17.75m, 12.25m, destination), (during.GetProperty("USDT").GetDecimal(), during.GetProperty("withdraw").GetDecimal(), during.GetProperty("withdrawWallet").GetString()));
        Assert.Equal((17.75m, 0m), (after.GetProperty("USDT").GetDecimal(), after.GetProperty("withdraw").GetDecimal()));
        var withdrawn = Transfers(after).First();
        Assert.Equal(("Withdraw", true, "12.25"), (withdrawn.GetProperty("Type").GetString(), withdrawn.GetProperty("result").GetBoolean(), withdrawn.GetProperty("Amount").GetString()));
    }

    [Theory]
    [MemberData(nameof(RequestRows.Kinds), MemberType = typeof(RequestRows))]
    public async Task WithdrawalAboveTheUnfrozenBalanceOrToTheDepositAddressIsRefused(StoreKind kind)
    {
        var backend = await backends.For(kind);
        var (user, _) = await backend.FundedUserAsync(30m);
        await backend.Operator.FreezeAsync(user.Email, 10m);

        // The available amount is 30 − 10 = 20, so 20.5 is refused although the whole balance
        // would cover it. The accepted withdrawal of exactly 20 goes last: while one is in
        // progress another is refused, and the two refusals above would then no longer show their
        // own reasons.
        var aboveAvailable = await backend.PostAsync(user, "withdraw", new() { ["_id"] = user.Id, ["wallet"] = TronAddresses.New(), ["amount"] = "20.5" });
        var toDeposit = await backend.PostAsync(user, "withdraw", new() { ["_id"] = user.Id, ["wallet"] = backend.DepositAddress, ["amount"] = "1" });
        var exactlyAvailable = await backend.PostAsync(user, "withdraw", new() { ["_id"] = user.Id, ["wallet"] = TronAddresses.New(), ["amount"] = "20" });

        Assert.Equal(HttpStatusCode.BadRequest, aboveAvailable.Status);
        Assert.Contains("20", aboveAvailable.Error);
        Assert.Equal(HttpStatusCode.BadRequest, toDeposit.Status);
        exactlyAvailable.AssertOk();
    }

    [Theory]
    [MemberData(nameof(RequestRows.Kinds), MemberType = typeof(RequestRows))]
    public async Task FreezingMoreThanTheBalanceOrUnfreezingMoreThanFrozenIsRefused(StoreKind kind)
    {
        var backend = await backends.For(kind);
        var (user, _) = await backend.FundedUserAsync(10m);

        await Assert.ThrowsAsync<OperatorRefusedException>(() => backend.Operator.FreezeAsync(user.Email, 10.5m));
        await backend.Operator.FreezeAsync(user.Email, 4m);
        // The running frozen amount is 0 after the refused freeze, then 4, still 4 after this
        // refused unfreeze of 5, and 4 − 1 = 3 at the end. The final check would be off if either
        // refusal had changed anything.
        await Assert.ThrowsAsync<OperatorRefusedException>(() => backend.Operator.UnfreezeAsync(user.Email, 5m));
        await backend.Operator.UnfreezeAsync(user.Email, 1m);

        Assert.Equal(3m, (await backend.RecordAsync(user)).GetProperty("freeze").GetDecimal());
    }

    [Theory]
    [MemberData(nameof(RequestRows.Kinds), MemberType = typeof(RequestRows))]
    public async Task ClearingTheHistoryKeepsTheBalance(StoreKind kind)
    {
        var backend = await backends.For(kind);
        var (user, _) = await backend.FundedUserAsync(5m);

        (await backend.PostAsync(user, "clearTransfers", new() { ["_id"] = user.Id })).AssertOk();

        // The list is empty while the 5 USDT remain, so the balance has to be stored apart from
        // the transfers and cannot be summed from them.
        var record = await backend.RecordAsync(user);
        Assert.Empty(Transfers(record));
        Assert.Equal(5m, record.GetProperty("USDT").GetDecimal());
    }
}
