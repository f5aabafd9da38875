/*
 * Tests the read cache and the change stamp it depends on, at two levels. Through a whole backend,
 * the rate, the deposit address and the rate history are read again after commits or clock steps.
 * Directly on SQLite stores in a temporary folder, a cache or two stores on one file are put
 * through the harder timings: commits from another connection, during a read, or amid constant
 * stamp requests. The rule under test is that a value may come from memory only while no commit
 * has happened since it was read.
 */
using Backend.Operator;
using Backend.Settings;
using Backend.Storage;
using Backend.Tests.Infrastructure;
using Backend.Transactions;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Time.Testing;

namespace Backend.Tests;

/// <summary>
/// Reads answered from memory while nothing is committed: a commit from this process, from another connection or
/// from the operator's command line is seen by the next read, and a window of the rate history still moves with
/// the clock.
/// </summary>
public sealed class ReadCacheTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each gets its own folder and the repeated
    /// name backend.db never refers to the same file twice.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("usdtseller-readcache-").FullName;

    private static readonly DateTimeOffset Start = new(2026, 12, 1, 12, 0, 10, TimeSpan.Zero);
    /// <summary>
    /// Built from an empty configuration. It supplies the rate to fall back on in a store where
    /// none has been set.
    /// </summary>
    private static readonly BackendSettings Defaults = BackendSettings.From(new ConfigurationBuilder().Build());

    [Theory]
    [MemberData(nameof(RequestRows.Kinds), MemberType = typeof(RequestRows))]
    public async Task TheRateAndTheDepositAddressFollowEveryCommitWhereverItComesFrom(StoreKind kind)
    {
        await using var backend = await TestBackend.StartAsync(kind);
        Assert.Equal(88.5m, await RateAsync(backend));
        // The second read of the same value can be answered from memory, so the change below has
        // to displace something that is really held.
        Assert.Equal(88.5m, await RateAsync(backend));

        await backend.Operator.SetExchangeRateAsync(90.25m);
        Assert.Equal(90.25m, await RateAsync(backend));

        var address = TronAddresses.New();
        // These commands commit through their own connection, so the service cannot learn of them
        // from its own writes and has to notice the change in the database.
        Assert.Equal(0, await CommandAsync(backend, "rate", "--set", "91"));
        Assert.Equal(0, await CommandAsync(backend, "deposit-address", "--set", address));
        Assert.Equal(91m, await RateAsync(backend));
        Assert.Equal(address, (await backend.GetAsync("getToWalletAddress")).AssertOk().Json.GetString());
    }

    [Theory]
    [MemberData(nameof(RequestRows.Kinds), MemberType = typeof(RequestRows))]
    public async Task TheRateHistoryWindowMovesWithTheClockWhenNothingIsCommitted(StoreKind kind)
    {
        var time = new FakeTimeProvider(Start);
        await using var backend = await TestBackend.StartAsync(kind, time: time);
        // The points lie at 12:00:30 and 12:02:30. After 59 more minutes it is 13:01:30, so the
        // hour's window opens at 12:01:30 and holds only the second. At 13:03:30 it opens at
        // 12:03:30 and holds neither, while two hours still cover both.
        time.Advance(TimeSpan.FromSeconds(20));
        await backend.Operator.SetExchangeRateAsync(89m);
        time.Advance(TimeSpan.FromMinutes(2));
        await backend.Operator.SetExchangeRateAsync(90m);

        Assert.Equal([89m, 90m], await HistoryAsync(backend, hours: 1));

        // The first point leaves the hour's window, the second stays in it; nothing was committed meanwhile.
        time.Advance(TimeSpan.FromMinutes(59));
        Assert.Equal([90m], await HistoryAsync(backend, hours: 1));
        // Switching to two hours and back to one shows that windows of different length do not
        // answer for each other.
        Assert.Equal([89m, 90m], await HistoryAsync(backend, hours: 2));
        Assert.Equal([90m], await HistoryAsync(backend, hours: 1));

        time.Advance(TimeSpan.FromMinutes(2));
        Assert.Empty(await HistoryAsync(backend, hours: 1));
        Assert.Equal([89m, 90m], await HistoryAsync(backend, hours: 2));
    }

    [Fact]
    public async Task ACommitByAnotherConnectionIsSeenByTheNextRead()
    {
        var path = Path.Combine(_folder, "backend.db");
        // Two stores on one file stand for two connections. Only the first migrates, and that has
        // to happen before the other one writes.
        await using var served = new SqliteAccountStore(path, new WorkSignal());
        await using var other = new SqliteAccountStore(path, new WorkSignal());
        await served.MigrateAsync(CancellationToken.None);
        var cache = new ReadCache(served);
        await SetRateAsync(other, 88m);
        Assert.Equal(88m, await RateAsync(cache));
        // Repeated so that 88 is held in the cache before the other store commits 92.
        Assert.Equal(88m, await RateAsync(cache));

        await SetRateAsync(other, 92m);

        Assert.Equal(92m, await RateAsync(cache));
    }

    /// <summary>
    /// Readers share the asking of the data version; one that arrives while another's ask is under way must not take
    /// that ask's answer, which may predate the commit it has to see. Four threads keep an ask under way nearly always.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task AStampAskedAfterACommitHasMovedOnWhileOtherReadersAskWithoutPause(bool byAnotherConnection)
    {
        var path = Path.Combine(_folder, "backend.db");
        await using var served = new SqliteAccountStore(path, new WorkSignal());
        await using var other = new SqliteAccountStore(path, new WorkSignal());
        await served.MigrateAsync(CancellationToken.None);
        // Commits are tried both from the store whose stamp is asked and from the other one, since
        // a store may learn of its own commits and of foreign ones in different ways.
        var writer = byAnotherConnection ? other : served;
        using var stop = new CancellationTokenSource();
        var readers = Enumerable.Range(0, 4).Select(_ => Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                served.ChangeStamp();
            }
        })).ToArray();

        var unchanged = 0;
        for (var i = 0; i < 100; i++)
        {
            // Each round takes a stamp, waits for the commit to finish and asks again. The two
            // must differ, because an equal stamp would let a cache go on serving the old value.
            // The race does not show every time, so 100 rounds are counted and not one may fail.
            var before = served.ChangeStamp();
            await SetRateAsync(writer, 80m + i);
            if (served.ChangeStamp() == before)
            {
                unchanged++;
            }
        }
        // The readers are stopped and awaited before the method ends, because the stores they call
        // are disposed there.
        await stop.CancelAsync();
        await Task.WhenAll(readers);

        Assert.Equal(0, unchanged);
    }

    [Fact]
    public async Task AValueReadWhileACommitLandsIsReadAgainNextTime()
    {
        var path = Path.Combine(_folder, "backend.db");
        await using var store = new SqliteAccountStore(path, new WorkSignal());
        await store.MigrateAsync(CancellationToken.None);
        await SetRateAsync(store, 88m);
        var cache = new ReadCache(store);

        // The read sees the old rate, then a commit lands before the read has ended.
        var seen = await cache.ReadAsync<decimal?>("rate", async s =>
        {
            var rate = await MarketSettings.RateAsync(s, Defaults);
            await SetRateAsync(store, 93m);
            return rate;
        }, CancellationToken.None);

        // This caller still gets the 88 it read, which was right when its read began. Only the
        // next read has to go back to the store and find 93.
        Assert.Equal(88m, seen);
        Assert.Equal(93m, await RateAsync(cache));
    }

    [Fact]
    public async Task TheCacheStaysBoundedAndStillAnswersRightOnceFull()
    {
        await using var store = new SqliteAccountStore(Path.Combine(_folder, "backend.db"), new WorkSignal());
        await store.MigrateAsync(CancellationToken.None);
        var cache = new ReadCache(store);

        // Twice as many different keys as the cache may hold, so the second half runs against a
        // full cache. Each key has its own number as value, which would expose an answer taken
        // from another entry. The count may reach MaxEntries but not pass it, and it never drops
        // to 0 after a read.
        for (var i = 0; i < ReadCache.MaxEntries * 2; i++)
        {
            Assert.Equal(i, await cache.ReadAsync("key " + i, _ => Task.FromResult(i), CancellationToken.None));
            Assert.InRange(cache.Count, 1, ReadCache.MaxEntries);
        }
    }

    /// <summary>
    /// Commits one rate through the store's own write path. The returned true only gives WriteAsync
    /// a result and tells nothing about whether the rate changed.
    /// </summary>
    private static Task<bool> SetRateAsync(IAccountStore store, decimal rate) =>
        store.WriteAsync(async s =>
        {
            await MarketSettings.SetRateAsync(s, rate);
            return true;
        }, CancellationToken.None);

    /// <summary>
    /// Always reads under the same key, so repeated calls on one cache compete for the same entry.
    /// </summary>
    private static Task<decimal?> RateAsync(ReadCache cache) =>
        cache.ReadAsync("rate", s => MarketSettings.RateAsync(s, Defaults), CancellationToken.None);

    private static async Task<decimal> RateAsync(TestBackend backend) =>
        (await backend.GetAsync("getExchangeRate")).AssertOk().Json.GetDecimal();

    private static async Task<List<decimal>> HistoryAsync(TestBackend backend, int hours) =>
        [.. (await backend.GetAsync($"getRateHistory?hours={hours}")).AssertOk().Json.EnumerateArray().Select(p => p.GetProperty("rate").GetDecimal())];

    /// <summary>
    /// Runs a command with nothing but the backend's storage settings and returns its exit code.
    /// The printed text is dropped, so callers check for 0 and then read the effect through the
    /// service.
    /// </summary>
    private static async Task<int> CommandAsync(TestBackend backend, params string[] args)
    {
        var config = new ConfigurationBuilder().AddInMemoryCollection(backend.StorageSettings).Build();
        using var output = new StringWriter();
        using var error = new StringWriter();
        return await OperatorCommandLine.RunAsync(args, config, output, error);
    }

    /// <summary>
    /// Runs after the test method has ended, when its await using declarations have already
    /// disposed the stores that had files in the folder.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
