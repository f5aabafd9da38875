/*
 * Checks the account statement served by the transfers request: its paging, the details of each
 * entry, and clearing it up to a mark. WholeStatementAsync follows the next cursor from page to
 * page and gives the tests one list, newest first. Tests that run a selling cycle start their own
 * backend, while the others share the fixture's and use new users. A page also carries newest, the
 * mark that clearTransfers takes as upTo.
 */
using System.Globalization;
using System.Net;
using System.Text.Json;
using Backend.Tests.Infrastructure;

namespace Backend.Tests;

/// <summary>The statement pages through every transfer the account holds, with what each sale and withdrawal paid where.</summary>
public sealed class StatementTests(Backends backends) : IClassFixture<Backends>
{
    /// <summary>
    /// Collects every page into one list by passing each reply's next as the following request's
    /// before. When pageSizes is given, it receives the row count of each page, so a caller can
    /// check where the pages break.
    /// </summary>
    private static async Task<List<JsonElement>> WholeStatementAsync(TestBackend backend, TestUser user, List<int>? pageSizes = null)
    {
        var entries = new List<JsonElement>();
        string? next = null;
        do
        {
            var fields = new Dictionary<string, string> { ["_id"] = user.Id };
            // The first request carries no before field, which asks for the newest page.
            if (next is not null)
            {
                fields["before"] = next;
            }
            var page = (await backend.PostAsync(user, "transfers", fields)).AssertOk().Json;
            var rows = page.GetProperty("Transfers").EnumerateArray().ToList();
            pageSizes?.Add(rows.Count);
            entries.AddRange(rows);
            // A JSON null reads as a null string and ends the loop, so the service has to send
            // next on the last page too, as null.
            next = page.GetProperty("next").GetString();
        }
        while (next is not null);
        return entries;
    }

    [Theory]
    [MemberData(nameof(RequestRows.Kinds), MemberType = typeof(RequestRows))]
    public async Task StatementHoldsEveryTransferNewestFirstBeyondTheRecordsHundred(StoreKind kind)
    {
        var backend = await backends.For(kind);
        var (user, wallet) = await backend.FundedUserAsync(0m);
        // 205 fills two pages of 100 and leaves 5, so the test covers full pages as well as a
        // short last one.
        const int deposits = 205;
        for (var i = 1; i <= deposits; i++)
        {
            // Each deposit is awaited before the next and its amount is its number, so the amounts
            // alone show the order.
            await backend.Operator.CreditDepositAsync(user.Email, i, wallet);
        }
        // Another account's deposit is the newest in the store; it must not appear in this user's
        // statement.
        var other = await backend.FundedUserAsync(3m);

        var sizes = new List<int>();
        var statement = await WholeStatementAsync(backend, user, sizes);
        var record = await backend.RecordAsync(user);

        Assert.Equal([100, 100, 5], sizes);
        // Expects 205 down to 1 across the page breaks, so a row lost or repeated between two
        // pages fails.
        Assert.Equal(
            Enumerable.Range(1, deposits).Reverse().Select(i => i.ToString(CultureInfo.InvariantCulture)),
            statement.Select(e => e.GetProperty("Amount").GetString()));
        // The record stops at 100 transfers where the statement goes on to all 205.
        Assert.Equal(100, record.GetProperty("Transfers").GetArrayLength());
        Assert.Single(await WholeStatementAsync(backend, other.User));
    }

    [Theory]
    [MemberData(nameof(RequestRows.Kinds), MemberType = typeof(RequestRows))]
    public async Task SaleAndWithdrawalShowRateRupeesAndWhereTheMoneyWent(StoreKind kind)
    {
        // The selling cycle takes no user, so a backend of its own keeps accounts from other tests
        // out of it.
        await using var backend = await TestBackend.StartAsync(kind);
        var (user, _) = await backend.FundedUserAsync(30m);
        await EnableUpiAsync(backend, user, "asha@okaxis");
        (await backend.PostAsync(user, "SellToggle", new() { ["_id"] = user.Id, ["toggle"] = "True" })).AssertOk();
        // One cycle sells 10 of the 30, leaving enough for the withdrawal of 5.
        await backend.Operator.RunSellingCycleAsync();
        (await backend.PostAsync(user, "SellToggle", new() { ["_id"] = user.Id, ["toggle"] = "False" })).AssertOk();
        var destination = TronAddresses.New();
        (await backend.PostAsync(user, "withdraw", new() { ["_id"] = user.Id, ["wallet"] = destination, ["amount"] = "5" })).AssertOk();
        // Selling is switched off by now, so this cycle must not add a second sale; the expected
        // list has just one.
        await backend.Operator.RunSellingCycleAsync();

        var statement = await WholeStatementAsync(backend, user);

        Assert.Equal(["Withdraw", "Sell", "Deposit"], statement.Select(e => e.GetProperty("Type").GetString()));
        var (withdrawal, sale, deposit) = (statement[0], statement[1], statement[2]);
        // A withdrawal is not converted to rupees, so Rate and INR are present but null.
        Assert.Equal((destination, JsonValueKind.Null, JsonValueKind.Null), (withdrawal.GetProperty("Destination").GetString(), withdrawal.GetProperty("Rate").ValueKind, withdrawal.GetProperty("INR").ValueKind));
        // INR is the amount times the rate: 10 × 88.5 = 885.
        Assert.Equal(("10", 88.5m, 885m, "asha@okaxis"), (sale.GetProperty("Amount").GetString(), sale.GetProperty("Rate").GetDecimal(), sale.GetProperty("INR").GetDecimal(), sale.GetProperty("Destination").GetString()));
        Assert.True(sale.GetProperty("result").GetBoolean());
        // A deposit has an empty string as its destination, not null.
        Assert.Equal("", deposit.GetProperty("Destination").GetString());
        Assert.Matches(@"^\d{4}-\d{2}-\d{2}T\d{2}:\d{2}:\d{2}Z$", sale.GetProperty("Time").GetString());
    }

    [Theory]
    [MemberData(nameof(RequestRows.Kinds), MemberType = typeof(RequestRows))]
    public async Task WithAUpiIdAndABankAccountBothOnTheUpiIdIsPaidThenTheBankAccount(StoreKind kind)
    {
        await using var backend = await TestBackend.StartAsync(kind);
        // 30 is enough for two sales of 10, one for each payout method.
        var (user, _) = await backend.FundedUserAsync(30m);
        (await backend.PostAsync(user, "addBank", new()
        {
            ["_id"] = user.Id, ["accountNumber"] = "123456789012", ["holderName"] = "Asha Kumar", ["bankName"] = "State Bank of India",
            ["accountType"] = "Savings", ["ifscCode"] = "SBIN0001234",
        })).AssertOk();
        (await backend.PostAsync(user, "setEnabledBankAccount", new() { ["_id"] = user.Id, ["accountNumber"] = "123456789012" })).AssertOk();
        // Enabling the UPI id leaves the bank account enabled; the second sale below depends on
        // that.
        await EnableUpiAsync(backend, user, "asha@okaxis");
        (await backend.PostAsync(user, "SellToggle", new() { ["_id"] = user.Id, ["toggle"] = "True" })).AssertOk();

        // With both methods on, this sale goes to the UPI id. Removing the id afterwards leaves
        // only the bank account for the next cycle.
        await backend.Operator.RunSellingCycleAsync();
        (await backend.PostAsync(user, "removeUPIid", new() { ["UPIid"] = "asha@okaxis", ["_id"] = user.Id })).AssertOk();
        await backend.Operator.RunSellingCycleAsync();

        // The statement is newest first, so the bank account, paid second, is expected at the
        // front.
        var sales = (await WholeStatementAsync(backend, user)).Where(e => e.GetProperty("Type").GetString() == "Sell");
        Assert.Equal(["123456789012", "asha@okaxis"], sales.Select(e => e.GetProperty("Destination").GetString()));
    }

    // Saving a statement and then clearing takes time; a deposit or sale in between is not in the file, so the
    // clear that names the statement's newest transfer keeps it (and one that names none clears everything).
    [Theory]
    [MemberData(nameof(RequestRows.Kinds), MemberType = typeof(RequestRows))]
    public async Task ClearingUpToTheStatementsNewestKeepsWhatArrivedAfterIt(StoreKind kind)
    {
        var backend = await backends.For(kind);
        var (user, wallet) = await backend.FundedUserAsync(1m);
        await backend.Operator.CreditDepositAsync(user.Email, 2m, wallet);
        var other = await backend.FundedUserAsync(3m);
        var page = (await backend.PostAsync(user, "transfers", new() { ["_id"] = user.Id })).AssertOk().Json;
        // The mark is taken while 2 is the newest deposit and before 4 arrives, so clearing up to
        // it covers 1 and 2 but not 4.
        var newest = page.GetProperty("newest").GetString()!;
        await backend.Operator.CreditDepositAsync(user.Email, 4m, wallet);

        (await backend.PostAsync(user, "clearTransfers", new() { ["_id"] = user.Id, ["upTo"] = newest })).AssertOk();

        Assert.Equal(["4"], (await WholeStatementAsync(backend, user)).Select(e => e.GetProperty("Amount").GetString()));
        // The other account's deposit of 3 was made before the clear as well, yet it stays,
        // because clearing is limited to the user's own transfers.
        Assert.Single(await WholeStatementAsync(backend, other.User));
        (await backend.PostAsync(user, "clearTransfers", new() { ["_id"] = user.Id })).AssertOk();
        Assert.Empty(await WholeStatementAsync(backend, user));
        var empty = (await backend.PostAsync(user, "transfers", new() { ["_id"] = user.Id })).AssertOk().Json;
        // With nothing left there is no transfer to name, so newest is null.
        Assert.Equal(JsonValueKind.Null, empty.GetProperty("newest").ValueKind);
    }

    /// <summary>
    /// The marks are a word, a negative number and a fraction, none of which has the form of a mark
    /// from the service.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("-5")]
    [InlineData("1.5")]
    public async Task ClearingUpToAMarkThisServiceDidNotGiveIsRefusedAndClearsNothing(string mark)
    {
        var backend = await backends.For(StoreKind.Sqlite);
        var (user, _) = await backend.FundedUserAsync(1m);

        var reply = await backend.PostAsync(user, "clearTransfers", new() { ["_id"] = user.Id, ["upTo"] = mark });

        Assert.Equal(HttpStatusCode.BadRequest, reply.Status);
        // The funding deposit is still there, so a bad mark is not treated like a missing one,
        // which would clear everything.
        Assert.Single(await WholeStatementAsync(backend, user));
    }

    /// <summary>
    /// The same three malformed texts, this time as the paging cursor; the user has no transfers,
    /// so the refusal rests on the cursor alone.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("-5")]
    [InlineData("1.5")]
    public async Task PageThatThisServiceDidNotGiveIsRefused(string cursor)
    {
        var backend = await backends.For(StoreKind.Sqlite);
        var user = await backend.NewUserAsync();

        var reply = await backend.PostAsync(user, "transfers", new() { ["_id"] = user.Id, ["before"] = cursor });

        Assert.Equal(HttpStatusCode.BadRequest, reply.Status);
    }

    /// <summary>
    /// Adds the id and then enables it, in that order, and checks both replies so that a failed
    /// setup stops the test here.
    /// </summary>
    private static async Task EnableUpiAsync(TestBackend backend, TestUser user, string upiId)
    {
        (await backend.PostAsync(user, "addUPIid", new() { ["UPIid"] = upiId, ["_id"] = user.Id })).AssertOk();
        (await backend.PostAsync(user, "setEnabledUPIid", new() { ["_id"] = user.Id, ["UPIid"] = upiId })).AssertOk();
    }
}
