/*
 * Runs two backends on one database and watches the second one's record cache through its hit
 * counter. Tests commit through the first instance or, with SecondPostAsync, through the second,
 * and read back with SecondRecordAsync. A hit count that grows shows that a read came from memory;
 * one that stands still shows that the database was asked. Announcements arrive at a time of their
 * own, so UntilAsync polls for their effect, and hits are counted after that wait.
 */
using System.Net.Http.Headers;
using System.Text.Json;
using Backend.Accounts;
using Backend.Storage;
using Backend.Tests.Infrastructure;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;

namespace Backend.Tests;

/// <summary>
/// Two instances on one PostgreSQL database: each serves records from memory while its change listener is up, a
/// commit in one reaches the other's cache through the announcement, and with the listener down (announcements
/// missed) reads go to the database and are never stale.
/// </summary>
public sealed class ChangeFeedTests : IAsyncLifetime
{
    // Bounds the waits for an announcement or a reconnection; a correct run takes milliseconds.
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(15);

    /// <summary>
    /// These are filled by InitializeAsync, which xUnit awaits before the test method runs, so the
    /// tests can use them without null checks.
    /// </summary>
    private TestBackend _first = null!;
    private RunningBackend _second = null!;
    private HttpClient _secondHttp = null!;

    private AccountChangeFeed SecondFeed => _second.Services.GetRequiredService<AccountChangeFeed>();

    private RecordCache SecondCache => _second.Services.GetRequiredService<RecordCache>();

    public async Task InitializeAsync()
    {
        _first = await TestBackend.StartAsync(StoreKind.Postgres);
        _second = await _first.StartSecondInstanceAsync();
        _secondHttp = new HttpClient { BaseAddress = new Uri(_second.BaseAddress) };
        // Until the listener is up the second instance reads from the database, and tests that
        // count hits would fail.
        await UntilAsync(() => SecondFeed.IsLive, "the second instance's listener");
    }

    public async Task DisposeAsync()
    {
        _secondHttp.Dispose();
        // The second instance was started from the first and shares its database, so it is stopped
        // first.
        await _second.DisposeAsync();
        await _first.DisposeAsync();
    }

    [PostgresFact]
    public async Task RepeatedReadsComeFromMemoryAndACommitElsewhereReachesThem()
    {
        var user = await NewUserAsync();
        // The first read fills the cache, so exactly the next two count as hits.
        await SecondRecordAsync(user);
        var hits = SecondCache.Hits;
        await SecondRecordAsync(user);
        await SecondRecordAsync(user);
        Assert.Equal(hits + 2, SecondCache.Hits);

        (await _first.PostAsync(user, "addUPIid", new() { ["UPIid"] = "asha@okaxis", ["_id"] = user.Id })).AssertOk();

        // The commit was made elsewhere, so the second instance may serve the old record for a
        // moment until it hears of it.
        await UntilAsync(async () => UpiIds(await SecondRecordAsync(user)).Contains("asha@okaxis"), "the other instance's commit");
    }

    [PostgresFact]
    public async Task AnInstanceReadsItsOwnCommitAtOnce()
    {
        var user = await NewUserAsync();
        // The old record must be in memory before the commit, or the check below would pass
        // without any invalidation.
        await SecondRecordAsync(user);
        await SecondRecordAsync(user);

        (await SecondPostAsync(user, "addUPIid", new() { ["UPIid"] = "ravi@okhdfc", ["_id"] = user.Id })).AssertOk();

        // There is no polling here: an instance must not wait for its own announcement to come
        // back before it shows its own commit.
        Assert.Contains("ravi@okhdfc", UpiIds(await SecondRecordAsync(user)));
    }

    [PostgresTheory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task ACommitToOneAccountLeavesTheOtherAccountsInMemory(bool committedHere)
    {
        var changed = await NewUserAsync();
        var other = TestUser.New();
        // Two accounts can share a stamp, and a commit to one then also invalidates the other. Ids
        // are drawn until the stamps differ, or the final hit could be missing by chance.
        while (AccountChangeFeed.ShareStamp(changed.Id, other.Id))
        {
            other = TestUser.New();
        }
        await CreateAsync(other);
        await SecondRecordAsync(changed);
        await SecondRecordAsync(other);

        var upi = new Dictionary<string, string> { ["UPIid"] = "kiran@okicici", ["_id"] = changed.Id };
        (committedHere ? await SecondPostAsync(changed, "addUPIid", upi) : await _first.PostAsync(changed, "addUPIid", upi)).AssertOk();
        await UntilAsync(async () => UpiIds(await SecondRecordAsync(changed)).Contains("kiran@okicici"), "the commit to reach the second instance");

        // The polling above may have added hits of its own, so the count is taken after it.
        var hits = SecondCache.Hits;
        await SecondRecordAsync(other);
        Assert.Equal(hits + 1, SecondCache.Hits);
    }

    [PostgresFact]
    public async Task ARecordReadWhileItsAccountWasAnnouncedIsReadAgain()
    {
        var user = await NewUserAsync();
        // The announcement is raised while the read is under way, which a real commit would
        // achieve only by lucky timing.
        var store = new AnnouncingWhileReading(_second.Services.GetRequiredService<IAccountStore>(), () => SecondFeed.Announced(user.Id));

        // The commit announced during the read may have landed after it: what it read is not to be served again.
        await SecondCache.ReadAsync(store, user.Id, CancellationToken.None);
        var hits = SecondCache.Hits;
        await SecondRecordAsync(user);
        // No hit means that the record read during the announcement was not served; this read
        // fetched a new one, which the next read finds in memory.
        Assert.Equal(hits, SecondCache.Hits);
        await SecondRecordAsync(user);
        Assert.Equal(hits + 1, SecondCache.Hits);
    }

    [PostgresFact]
    public async Task CommitsMissedWhileTheListenerWasDownAreNeverServedStale()
    {
        var user = await NewUserAsync();
        await SecondRecordAsync(user);
        await SecondRecordAsync(user);

        await TerminateListenerAsync(SecondFeed.ListenerName);
        // The commit has to fall into the gap. Made earlier, it might still be announced over the
        // old connection.
        await UntilAsync(() => !SecondFeed.IsLive, "the listener to notice its connection is gone");
        (await _first.PostAsync(user, "addUPIid", new() { ["UPIid"] = "meena@oksbi", ["_id"] = user.Id })).AssertOk();

        // The record remembered from before holds no trust in the new connection: the first read shows the commit
        // whose announcement went to nobody.
        await UntilAsync(() => SecondFeed.IsLive, "the listener to come back");
        Assert.Contains("meena@oksbi", UpiIds(await SecondRecordAsync(user)));
        // The read above stored a new record under the new connection, so the cache works again
        // and the next read is a hit.
        var hits = SecondCache.Hits;
        Assert.Contains("meena@oksbi", UpiIds(await SecondRecordAsync(user)));
        Assert.Equal(hits + 1, SecondCache.Hits);
    }

    /// <summary>A store whose every read hears an announcement before it ends.</summary>
    private sealed class AnnouncingWhileReading(IAccountStore inner, Action announce) : IAccountStore
    {
        public SqlDialect Dialect => inner.Dialect;

        public async Task<T> ReadAsync<T>(Func<StoreSession, Task<T>> read, CancellationToken ct)
        {
            var result = await inner.ReadAsync(read, ct);
            // The announcement comes after the inner read has its result but before the cache
            // receives it, which is the moment when a record may already be outdated.
            announce();
            return result;
        }

        public Task<T> WriteAsync<T>(Func<StoreSession, Task<T>> change, CancellationToken ct) => inner.WriteAsync(change, ct);

        public Task MigrateAsync(CancellationToken ct) => inner.MigrateAsync(ct);

        /// <summary>
        /// The wrapped store belongs to the second instance's services, so it is not disposed here.
        /// </summary>
        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }

    private async Task<TestUser> NewUserAsync() => await CreateAsync(TestUser.New());

    /// <summary>
    /// Creates the account through the first instance and waits for the second to hear of it: an announcement that
    /// came late would otherwise make it read again what the test expects from memory.
    /// </summary>
    private async Task<TestUser> CreateAsync(TestUser user)
    {
        // The stamp is taken before the commit. Taken afterwards, it might already include the
        // announcement, and the wait below would run until it gives up.
        var stamp = SecondFeed.StampOf(user.Id);
        (await _first.PostAsync(user, "data", new() { ["useremail"] = user.Email, ["_id"] = user.Id })).AssertOk();
        await UntilAsync(() => SecondFeed.StampOf(user.Id) != stamp, "the second instance to hear of the new account");
        return user;
    }

    private static List<string?> UpiIds(JsonElement record) =>
        [.. record.GetProperty("UPIids").EnumerateArray().Select(u => u.GetString())];

    /// <summary>
    /// Cuts the listener's connection from the server side, finding it by its application name. The
    /// count must be 1, so the test fails at once if the name matches no session or several;
    /// PostgreSQL returns it as a 64-bit number, hence 1L.
    /// </summary>
    private static async Task TerminateListenerAsync(string applicationName)
    {
        await using var connection = new NpgsqlConnection(TestPostgres.ConnectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand("SELECT count(pg_terminate_backend(pid)) FROM pg_stat_activity WHERE application_name = @name", connection);
        command.Parameters.AddWithValue("name", applicationName);
        Assert.Equal(1L, await command.ExecuteScalarAsync());
    }

    private static async Task UntilAsync(Func<bool> condition, string what) => await UntilAsync(() => Task.FromResult(condition()), what);

    private static async Task UntilAsync(Func<Task<bool>> condition, string what)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // The condition is tried before the clock is looked at, so it is checked at least once. A
        // failure names what was awaited.
        while (!await condition())
        {
            Assert.True(watch.Elapsed < Bound, $"Gave up waiting for {what}.");
            await Task.Delay(10);
        }
    }

    /// <summary>
    /// Posting "data" with just the id returns the account's record, so it serves here as the read
    /// request.
    /// </summary>
    private async Task<JsonElement> SecondRecordAsync(TestUser user) =>
        (await SecondPostAsync(user, "data", new() { ["_id"] = user.Id })).AssertOk().Json;

    /// <summary>
    /// Sends a form with the user's bearer token to the second instance, as PostAsync on the first
    /// does for that one.
    /// </summary>
    private async Task<Reply> SecondPostAsync(TestUser user, string path, Dictionary<string, string> fields)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/api/v1/user/" + path) { Content = new FormUrlEncodedContent(fields) };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", user.Token);
        using var response = await _secondHttp.SendAsync(request);
        return new Reply(response.StatusCode, await response.Content.ReadAsStringAsync());
    }
}
