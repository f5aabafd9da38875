/*
 * Runs the real background worker against a fake clock and follows it through its log, where it
 * writes how long it will sleep and what each pass did. Sleeps, SleepsAfterLastPass and Passes
 * extract those lines, and UntilAsync polls in real time until the worker's thread has caught up.
 * The tests wait for the expected sleep before they move the clock, so that the timer or a change
 * signal, and not a lucky start, explains the next pass. The last test puts the request and the
 * worker in two instances over one Postgres store.
 */
using Backend.Storage;
using Backend.Tests.Infrastructure;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;
using TestSupport;

namespace Backend.Tests;

/// <summary>
/// The running worker on a clock that moves only by hand: it sleeps until work is due or a write wakes it, so a
/// frozen clock still sees a sale after a sell toggle, and moving it less than the next due time runs nothing.
/// </summary>
public sealed class WorkerSignalTests
{
    // On a minute, so that the rate history's next point and a sale's next interval fall together.
    private static readonly DateTimeOffset Start = new(2026, 12, 1, 12, 0, 0, TimeSpan.Zero);

    // Bounds the waits for the worker's thread; a correct run takes milliseconds.
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(15);

    /// <summary>
    /// The helpers below read the worker's log lines, so its category is opened down to Debug. The
    /// delay of 30 seconds is the sleep the withdrawal test looks for.
    /// </summary>
    private static readonly Dictionary<string, string?> Running = new()
    {
        ["Workers:Enabled"] = "true",
        ["Withdrawals:CompletionDelay"] = "00:00:30",
        ["Logging:LogLevel:Backend.Workers"] = "Debug",
    };

    [Theory]
    [MemberData(nameof(RequestRows.Kinds), MemberType = typeof(RequestRows))]
    public async Task AWithdrawalCompletesWhenItsDelayPassesWithNoPollBetween(StoreKind kind)
    {
        var time = new FakeTimeProvider(Start);
        var logs = new CapturedLogs();
        await using var backend = await TestBackend.StartAsync(kind, Running, time, logs);
        var (user, _) = await backend.FundedUserAsync(20m);

        (await backend.PostAsync(user, "withdraw", new() { ["_id"] = user.Id, ["wallet"] = TronAddresses.New(), ["amount"] = "5" })).AssertOk();
        // The clock must not move before this. A worker that had not yet gone to sleep would find
        // the withdrawal already due, and the test would pass without showing that the timer woke
        // it.
        await UntilAsync(() => Task.FromResult(Sleeps(logs).Contains("00:00:30")), "the worker to sleep until the withdrawal is due");
        time.Advance(TimeSpan.FromSeconds(30));
        await UntilAsync(async () => (await backend.RecordAsync(user)).GetProperty("withdraw").GetDecimal() == 0m, "the withdrawal");

        var record = await backend.RecordAsync(user);
        await UntilPassesAsync(logs, 1);
        Assert.Equal(("Withdraw", 15m), (record.GetProperty("Transfers")[0].GetProperty("Type").GetString(), record.GetProperty("USDT").GetDecimal()));
        // The whole list is compared, so a single extra pass line would fail the test.
        Assert.Equal(["Worker pass: 0 sales, 1 withdrawals completed"], Passes(logs));
    }

    [Theory]
    [MemberData(nameof(RequestRows.Kinds), MemberType = typeof(RequestRows))]
    public async Task ASellToggleSellsAtOnceAndNothingRunsUntilTheNextInterval(StoreKind kind)
    {
        var time = new FakeTimeProvider(Start);
        var logs = new CapturedLogs();
        await using var backend = await TestBackend.StartAsync(kind, Running, time, logs);
        var (user, wallet) = await SellingUserAsync(backend, backend.PostAsync);

        // The clock has not moved: only the toggle's commit can have woken the worker.
        await UntilAsync(async () => (await backend.RecordAsync(user)).GetProperty("USDT").GetDecimal() == 90m, "the first sale");
        await UntilPassesAsync(logs, 1);
        // The pattern asks for exactly one sleep since the pass, of a full minute: the sale was
        // made at the start time and the next falls one interval later.
        await UntilAsync(() => Task.FromResult(SleepsAfterLastPass(logs) is ["00:01:00"]), "the worker to sleep until the next interval");
        // Marks the place in the log, so that sleeps beyond this count are known to come after the
        // deposit.
        var sleepsAfterSale = Sleeps(logs).Count;
        time.Advance(TimeSpan.FromSeconds(59));
        // A credited deposit wakes the worker, which finds nothing due for one more second and sells nothing.
        Assert.StartsWith("Credited", await backend.Operator.CreditDepositAsync(user.Email, 1m, wallet));
        // A new sleep line is the evidence that the worker woke and looked. Reading the balance
        // sooner could miss a wrong sale still under way.
        await UntilAsync(() => Task.FromResult(Sleeps(logs).Count > sleepsAfterSale), "the worker to look again after the deposit");
        // Has to be read before the last second passes: 90 left after the first sale plus the
        // deposit of 1 makes 91.
        var early = await backend.RecordAsync(user);
        // Completes the minute, 59 + 1 seconds, so the second sale is due and takes 91 to 81.
        time.Advance(TimeSpan.FromSeconds(1));
        await UntilAsync(async () => (await backend.RecordAsync(user)).GetProperty("USDT").GetDecimal() == 81m, "the second sale");

        await UntilPassesAsync(logs, 2);
        // The first sleep after the deposit must be the remainder, 60 - 59 = 1 second: waking
        // early does not restart the interval. Take(1) leaves out the sleeps logged after the
        // second sale.
        Assert.Equal(["00:00:01"], Sleeps(logs).Skip(sleepsAfterSale).Take(1));
        Assert.Equal(91m, early.GetProperty("USDT").GetDecimal());
        Assert.Equal(["Worker pass: 1 sales, 0 withdrawals completed", "Worker pass: 1 sales, 0 withdrawals completed"], Passes(logs));
    }

    [PostgresFact]
    public async Task ASellToggleOnOneInstanceWakesTheWorkerOfAnother()
    {
        var time = new FakeTimeProvider(Start);
        var logs = new CapturedLogs();
        await using var first = await TestBackend.StartAsync(StoreKind.Postgres, time: time);
        // Only this instance is given the Running settings and the captured log, so the pass
        // counted at the end is its own. Both share one clock, which never moves in this test.
        await using var second = await first.StartSecondInstanceAsync(Running, time, logs);
        var feed = second.Services.GetRequiredService<AccountChangeFeed>();
        // The listener must be connected before the toggle is committed, since Postgres does not
        // keep a notification for a session that starts listening later.
        await UntilAsync(() => Task.FromResult(feed.IsLive), "the second instance's listener");
        // A worker still starting up could find the sale by itself. Once it sleeps on a frozen
        // clock, only the other instance's change can wake it.
        await UntilAsync(() => Task.FromResult(Sleeps(logs).Count > 0), "the second instance's worker to sleep");

        var (user, _) = await SellingUserAsync(first, first.PostAsync);

        await UntilAsync(async () => (await first.RecordAsync(user)).GetProperty("USDT").GetDecimal() == 90m, "the sale on the second instance");
        await UntilPassesAsync(logs, 1);
        Assert.Equal(["Worker pass: 1 sales, 0 withdrawals completed"], Passes(logs));
    }

    /// <summary>
    /// The wallet is returned along with the user because a later deposit has to be credited from
    /// it. The toggle comes last, as it is the write that makes a sale due.
    /// </summary>
    private static async Task<(TestUser User, string Wallet)> SellingUserAsync(
        TestBackend backend, Func<TestUser, string, Dictionary<string, string>, Task<Reply>> post)
    {
        var (user, wallet) = await backend.FundedUserAsync(100m);
        (await post(user, "addUPIid", new() { ["UPIid"] = "signal@okaxis", ["_id"] = user.Id })).AssertOk();
        (await post(user, "setEnabledUPIid", new() { ["_id"] = user.Id, ["UPIid"] = "signal@okaxis" })).AssertOk();
        (await post(user, "SellToggle", new() { ["_id"] = user.Id, ["toggle"] = "True" })).AssertOk();
        return (user, wallet);
    }

    /// <summary>
    /// Takes the text between the marker and the next space, so a line holding "Worker sleeps
    /// 00:00:30 " yields "00:00:30".
    /// </summary>
    private static List<string> Sleeps(CapturedLogs logs) =>
        [.. logs.Lines.Where(l => l.Contains("Worker sleeps ", StringComparison.Ordinal))
            .Select(l => l.Split("Worker sleeps ")[1].Split(' ')[0])];

    private static List<string> SleepsAfterLastPass(CapturedLogs logs)
    {
        var lines = logs.Lines;
        // With no pass logged yet the index is -1, so Skip(0) keeps all lines and all sleeps so
        // far are returned.
        var lastPass = lines.ToList().FindLastIndex(l => l.Contains("Worker pass: ", StringComparison.Ordinal));
        return [.. lines.Skip(lastPass + 1).Where(l => l.Contains("Worker sleeps ", StringComparison.Ordinal))
            .Select(l => l.Split("Worker sleeps ")[1].Split(' ')[0])];
    }

    /// <summary>
    /// Drops whatever the logger puts before the marker and any trailing white space, so the tests
    /// can compare whole pass messages.
    /// </summary>
    private static List<string> Passes(CapturedLogs logs) =>
        [.. logs.Lines.Where(l => l.Contains("Worker pass: ", StringComparison.Ordinal))
            .Select(l => l[l.IndexOf("Worker pass: ", StringComparison.Ordinal)..].TrimEnd())];

    // The worker logs its pass after the pass has committed, so a reader may see the sale before the line.
    private static Task UntilPassesAsync(CapturedLogs logs, int count) =>
        UntilAsync(() => Task.FromResult(Passes(logs).Count >= count), $"{count} worker passes in the log");

    /// <summary>
    /// Polls about every 10 ms on the real clock, since the fake one stands still while the
    /// worker's thread runs. The condition is tried before the time limit is checked, so one that
    /// already holds returns without delay.
    /// </summary>
    private static async Task UntilAsync(Func<Task<bool>> condition, string what)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!await condition())
        {
            Assert.True(watch.Elapsed < Bound, $"Gave up waiting for {what}.");
            await Task.Delay(10);
        }
    }
}
