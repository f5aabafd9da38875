/*
 * Starts a backend with its worker running, sets up twenty accounts that each have an enabled UPI
 * id, and lets parallel tasks credit, withdraw, toggle selling or read a record at random. The
 * tasks share the deposited totals, guarded by a lock, and two concurrent queues for what went
 * wrong. Once all tasks have ended, selling is switched off and a selling cycle is run. Then each
 * account's record is compared with its rows in the deposits, payouts and withdrawals tables. The
 * two sealed classes only choose the store.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using Backend.Storage;
using Backend.Tests.Infrastructure;
using Microsoft.Extensions.DependencyInjection;

namespace Backend.Tests;

/// <summary>
/// 100 clients send 10,000 mixed requests to one database while the worker sells and completes
/// withdrawals. Afterwards every account's deposits equal its balance plus the withdrawal in progress
/// plus what was withdrawn plus what was sold, and no read ever showed a negative amount. One class per store, so
/// the two loads, the longest tests here, run side by side.
/// </summary>
public abstract class ConservationLoadTests
{
    private const int Clients = 100;
    private const int RequestsPerClient = 100;
    /// <summary>
    /// Ten thousand requests over 20 accounts is about 500 for each, so many clients hit the same
    /// account at once.
    /// </summary>
    private const int Accounts = 20;

    protected static async Task LoadAndCheckAsync(StoreKind kind)
    {
        // The short delays let sales and completed withdrawals happen while requests are in
        // flight; the last assertion fails if either never occurs.
        await using var backend = await TestBackend.StartAsync(kind, new Dictionary<string, string?>
        {
            ["Workers:Enabled"] = "true",
            ["Workers:RetryInterval"] = "00:00:00.020",
            ["Selling:Interval"] = "00:00:00",
            ["Selling:Step"] = "0.75",
            ["Withdrawals:CompletionDelay"] = "00:00:00.050",
        });
        var accounts = new List<(TestUser User, string Wallet)>();
        for (var i = 0; i < Accounts; i++)
        {
            // A zero start keeps the expected total at zero too. An opening balance would have to
            // be added to deposited as well.
            var funded = await backend.FundedUserAsync(0m);
            (await backend.PostAsync(funded.User, "addUPIid", new() { ["UPIid"] = $"load{i}@okaxis", ["_id"] = funded.User.Id })).AssertOk();
            (await backend.PostAsync(funded.User, "setEnabledUPIid", new() { ["_id"] = funded.User.Id, ["UPIid"] = $"load{i}@okaxis" })).AssertOk();
            accounts.Add(funded);
        }
        // Shares its index with accounts, so deposited[i] is the expected total of accounts[i].
        var deposited = new decimal[Accounts];
        // Problems are queued rather than asserted inside the tasks, so that every client finishes
        // its load before the test judges it.
        var violations = new ConcurrentQueue<string>();
        var unexpected = new ConcurrentQueue<string>();

        await Task.WhenAll(Enumerable.Range(0, Clients).Select(client => Task.Run(async () =>
        {
            // Seeding by client number gives each client the same sequence of rolls in every run;
            // only the interleaving differs.
            var random = new Random(client);
            for (var n = 0; n < RequestsPerClient; n++)
            {
                var index = random.Next(Accounts);
                var (user, wallet) = accounts[index];
                // Splits the load into 25% deposits, 25% withdrawals, 20% toggles and 30% reads.
                var roll = random.Next(100);
                if (roll < 25)
                {
                    // Gives 0.000001 to 8.999999 with at most six decimals: 1,234,567 and 3 make
                    // 4.234567. Decimal holds this exactly, so the sums can be compared for
                    // equality.
                    var amount = random.Next(1, 5_000_000) / 1_000_000m + random.Next(0, 5);
                    var result = await backend.Operator.CreditDepositAsync(user.Email, amount, wallet);
                    // Several clients may credit one account together, and adding to a decimal is
                    // not atomic, so an unlocked update could be lost.
                    lock (deposited)
                    {
                        // Only a reply that starts with "Credited" counts; any other adds zero.
                        deposited[index] += result.StartsWith("Credited", StringComparison.Ordinal) ? amount : 0;
                    }
                }
                else if (roll < 50)
                {
                    var amount = (random.Next(1, 3_000_000) / 1_000_000m).ToString(CultureInfo.InvariantCulture);
                    var reply = await backend.PostAsync(user, "withdraw", new() { ["_id"] = user.Id, ["wallet"] = TronAddresses.New(), ["amount"] = amount });
                    // A refusal is a normal outcome here, as the random amount can exceed a
                    // balance that began at zero.
                    if (reply.Status is not (HttpStatusCode.OK or HttpStatusCode.BadRequest))
                    {
                        unexpected.Enqueue($"withdraw {reply.Status}");
                    }
                }
                else if (roll < 70)
                {
                    var reply = await backend.PostAsync(user, "SellToggle", new() { ["_id"] = user.Id, ["toggle"] = random.Next(2) == 0 ? "True" : "False" });
                    if (reply.Status != HttpStatusCode.OK)
                    {
                        unexpected.Enqueue($"toggle {reply.Status}");
                    }
                }
                else
                {
                    var record = await backend.RecordAsync(user);
                    var (usdt, withdraw, frozen) = (record.GetProperty("USDT").GetDecimal(), record.GetProperty("withdraw").GetDecimal(), record.GetProperty("freeze").GetDecimal());
                    // A freeze above the balance also counts: USDT 5 with freeze 6 would leave -1
                    // free.
                    if (usdt < 0 || withdraw < 0 || frozen > usdt)
                    {
                        violations.Enqueue($"{user.Id}: USDT {usdt}, withdraw {withdraw}, freeze {frozen}");
                    }
                }
            }
        })));

        // Record and ledger are read in separate steps. A sale of 0.75 between them would be
        // counted twice, once in the balance and once as sold.
        foreach (var (user, _) in accounts)
        {
            (await backend.PostAsync(user, "SellToggle", new() { ["_id"] = user.Id, ["toggle"] = "False" })).AssertOk();
        }
        await backend.Operator.RunSellingCycleAsync();

        Assert.Empty(unexpected);
        Assert.Empty(violations);
        var store = backend.Running.Services.GetRequiredService<IAccountStore>();
        var (totalSold, totalWithdrawn) = (0m, 0m);
        for (var i = 0; i < Accounts; i++)
        {
            var id = accounts[i].User.Id;
            var record = await backend.RecordAsync(accounts[i].User);
            // Amounts are summed in memory as decimals, so no rounding by the database can enter
            // the equality checks.
            var ledger = await store.ReadAsync(async s => (
                Deposits: (await s.QueryAsync("SELECT amount FROM deposits WHERE account_id = @id AND credited = @on", r => r.GetDecimal(0), ("@id", id), ("@on", true))).Sum(),
                Sold: (await s.QueryAsync("SELECT usdt FROM payouts WHERE account_id = @id", r => r.GetDecimal(0), ("@id", id))).Sum(),
                Withdrawals: await s.QueryAsync(
                    "SELECT amount, requested_at, completed_at FROM withdrawals WHERE account_id = @id ORDER BY requested_at",
                    r => (Amount: r.GetDecimal(0), Requested: r.GetInt64(1), Completed: r.IsDBNull(2) ? (long?)null : r.GetInt64(2)), ("@id", id))), CancellationToken.None);

            var balance = record.GetProperty("USDT").GetDecimal();
            var inProgress = record.GetProperty("withdraw").GetDecimal();
            // A withdrawal without completed_at is left out here because the record's withdraw
            // figure already holds it.
            var withdrawn = ledger.Withdrawals.Where(w => w.Completed is not null).Sum(w => w.Amount);
            (totalSold, totalWithdrawn) = (totalSold + ledger.Sold, totalWithdrawn + withdrawn);
            Assert.Equal(deposited[i], ledger.Deposits);
            // For example, 10 deposited must equal 4 balance + 1 in progress + 2 withdrawn + 3
            // sold.
            Assert.Equal(deposited[i], balance + inProgress + withdrawn + ledger.Sold);
            Assert.True(balance >= 0);
            for (var w = 1; w < ledger.Withdrawals.Count; w++)
            {
                // Comparing a null Completed gives false, so only the newest withdrawal may still
                // be open. Completed at 500 and next requested at 500 passes; completed at 501
                // fails.
                Assert.True(ledger.Withdrawals[w - 1].Completed <= ledger.Withdrawals[w].Requested, $"{id} had two withdrawals in progress at once");
            }
        }
        // Without this, a load in which every request was refused would satisfy the equalities
        // with zeros.
        Assert.True(deposited.Sum() > 0 && totalSold > 0 && totalWithdrawn > 0, "the load moved no money");
    }
}

public sealed class SqliteConservationLoadTests : ConservationLoadTests
{
    [Fact]
    public Task MoneyIsConservedUnderConcurrentLoad() => LoadAndCheckAsync(StoreKind.Sqlite);
}

public sealed class PostgresConservationLoadTests : ConservationLoadTests
{
    [PostgresFact]
    public Task MoneyIsConservedUnderConcurrentLoad() => LoadAndCheckAsync(StoreKind.Postgres);
}
