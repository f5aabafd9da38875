/*
 * Gives a test a complete backend to talk to over HTTP. StartAsync brings up the key server, the
 * data folder and, for PostgreSQL, a schema, then the host that depends on them, and finally sets
 * a deposit address and exchange rate through the operator. Tests create users with NewUserAsync
 * or FundedUserAsync, send requests through PostAsync and GetAsync, and read stored rows with
 * QueryAsync. Disposal takes the parts down again, host before the resources it uses.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using Backend.Operator;
using Backend.Storage;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Backend.Tests.Infrastructure;

/// <summary>
/// The real backend host on loopback with a real database (a SQLite file in a folder of its own, or a
/// PostgreSQL schema of its own), accepting tokens signed with the test key.
/// </summary>
public sealed class TestBackend : IAsyncDisposable
{
    private readonly KeySetServer keys;
    private readonly string dataDirectory;
    /// <summary>
    /// The connection string of this backend's schema, or null on SQLite; disposal uses it to
    /// decide whether there is a schema to drop.
    /// </summary>
    private readonly string? postgres;

    private TestBackend(RunningBackend backend, KeySetServer keys, string dataDirectory, string? postgres, StoreKind kind)
    {
        Running = backend;
        this.keys = keys;
        this.dataDirectory = dataDirectory;
        this.postgres = postgres;
        Kind = kind;
        Http = new HttpClient { BaseAddress = new Uri(backend.BaseAddress) };
    }

    public StoreKind Kind { get; }

    public RunningBackend Running { get; }

    public BackendOperator Operator => Running.Operator;

    public HttpClient Http { get; }

    /// <summary>
    /// Empty until StartAsync has the host running and registers a fresh address with the operator.
    /// </summary>
    public string DepositAddress { get; private set; } = "";

    public string DataDirectory => dataDirectory;

    /// <summary>The configuration under which a second process would reach the same database.</summary>
    public Dictionary<string, string?> StorageSettings => new()
    {
        ["DataDirectory"] = dataDirectory,
        ["ConnectionStrings:Postgres"] = postgres ?? "",
        ["Identity:HostService"] = "false",
    };

    public static async Task<TestBackend> StartAsync(
        StoreKind kind, IDictionary<string, string?>? settings = null, TimeProvider? time = null, ILoggerProvider? logs = null,
        string? environment = null)
    {
        var keys = await KeySetServer.StartAsync(TestKeys.PublishedSetJson());
        var dataDirectory = Directory.CreateTempSubdirectory("usdtseller-backend-").FullName;
        var postgres = kind == StoreKind.Postgres ? await TestPostgres.CreateSchemaAsync() : null;
        // Defaults that a caller's settings overwrite key by key: passing Selling:Step as "5"
        // replaces the "10" and leaves the other two entries alone.
        var all = new Dictionary<string, string?>
        {
            ["Workers:Enabled"] = "false",
            ["Selling:Step"] = "10",
            ["Logging:LogLevel:Default"] = "Warning",
        };
        foreach (var (key, value) in settings ?? new Dictionary<string, string?>())
        {
            all[key] = value;
        }
        var running = await BackendHost.StartAsync(new BackendHostOptions
        {
            DataDirectory = dataDirectory,
            PostgresConnectionString = postgres,
            HostIdentityService = false,
            IdentityKeySetUrl = keys.Url,
            IdentityProjectId = TestKeys.ProjectId,
            Settings = all,
            Time = time,
            LogProvider = logs,
            EnvironmentName = environment,
        });
        // The wrapper comes before the last setup steps because they go through its Operator,
        // which needs the running host. Callers receive the backend only after both values are
        // set.
        var backend = new TestBackend(running, keys, dataDirectory, postgres, kind);
        backend.DepositAddress = TronAddresses.New();
        await backend.Operator.SetDepositAddressAsync(backend.DepositAddress);
        await backend.Operator.SetExchangeRateAsync(88.5m);
        return backend;
    }

    /// <summary>Another instance of the service on the same PostgreSQL database, as in a deployment of several.</summary>
    public Task<RunningBackend> StartSecondInstanceAsync(
        IDictionary<string, string?>? settings = null, TimeProvider? time = null, ILoggerProvider? logs = null)
    {
        // Overrides given to the first instance are not carried over; a test that needs them on
        // both must pass them again. The caller owns the returned instance and should dispose it
        // before this backend, whose disposal drops the shared schema.
        var all = new Dictionary<string, string?> { ["Workers:Enabled"] = "false", ["Logging:LogLevel:Default"] = "Warning" };
        foreach (var (key, value) in settings ?? new Dictionary<string, string?>())
        {
            all[key] = value;
        }
        // The second instance gets a subfolder of its own, which goes with the recursive delete of
        // the first one's folder. It trusts the same key server and project id, so one user's
        // token works at both. On SQLite the null connection string throws before anything is
        // started.
        return BackendHost.StartAsync(new BackendHostOptions
        {
            DataDirectory = Directory.CreateDirectory(Path.Combine(dataDirectory, "second")).FullName,
            PostgresConnectionString = postgres ?? throw new InvalidOperationException("Several instances share a PostgreSQL database."),
            HostIdentityService = false,
            IdentityKeySetUrl = keys.Url,
            IdentityProjectId = TestKeys.ProjectId,
            Settings = all,
            Time = time,
            LogProvider = logs,
        });
    }

    /// <summary>A new user whose account exists (its first request has been made).</summary>
    public async Task<TestUser> NewUserAsync()
    {
        // The token is minted locally, so no sign-up takes place; the first post to data is what
        // makes the account, and AssertOk stops the test here if that fails.
        var user = TestUser.New();
        (await PostAsync(user, "data", new() { ["useremail"] = user.Email, ["_id"] = user.Id })).AssertOk();
        return user;
    }

    /// <summary>A user with a registered sending wallet and the given credited balance.</summary>
    public async Task<(TestUser User, string Wallet)> FundedUserAsync(decimal balance)
    {
        var user = await NewUserAsync();
        // The wallet is registered first, and the credit then names that same wallet as the
        // sender. A balance of zero or less skips the credit and leaves the account as created.
        var wallet = TronAddresses.New();
        (await PostAsync(user, "setFromAddress", new() { ["address"] = wallet, ["_id"] = user.Id })).AssertOk();
        if (balance > 0)
        {
            // The operator reports its outcome as text, so the prefix is what tells a credited
            // deposit from another result.
            Assert.StartsWith("Credited", await Operator.CreditDepositAsync(user.Email, balance, wallet));
        }
        return (user, wallet);
    }

    /// <summary>
    /// Only the token comes from the user; the _id field is left to the caller, so a test can pair
    /// one user's token with another's id.
    /// </summary>
    public Task<Reply> PostAsync(TestUser user, string path, Dictionary<string, string> fields) =>
        PostAsync(user.Token, path, fields);

    /// <summary>
    /// The path is the last part of the route: "data" goes to /api/v1/user/data. A null token sends
    /// no Authorization header, which makes the request anonymous.
    /// </summary>
    public async Task<Reply> PostAsync(string? token, string path, Dictionary<string, string> fields)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/api/v1/user/" + path) { Content = new FormUrlEncodedContent(fields) };
        if (token is not null)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        }
        using var response = await Http.SendAsync(request);
        return new Reply(response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    public async Task<Reply> GetAsync(string path)
    {
        using var response = await Http.GetAsync("/api/v1/transaction/" + path);
        return new Reply(response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>What the backend's own tables hold, for facts that no reply shows.</summary>
    internal Task<List<T>> QueryAsync<T>(string sql, Func<System.Data.Common.DbDataReader, T> read, params (string, object?)[] args) =>
        Running.Services.GetRequiredService<IAccountStore>().ReadAsync(s => s.QueryAsync(sql, read, args), CancellationToken.None);

    /// <summary>The account record as its owner reads it.</summary>
    public async Task<JsonElement> RecordAsync(TestUser user)
    {
        // Sends only the id, without the e-mail that NewUserAsync supplies, so the user's account
        // should exist already.
        return (await PostAsync(user, "data", new() { ["_id"] = user.Id })).AssertOk().Json;
    }

    public async ValueTask DisposeAsync()
    {
        // The host stops while its key server, schema and files still exist; removing any of them
        // earlier would pull them from under running work.
        Http.Dispose();
        await Running.DisposeAsync();
        await keys.DisposeAsync();
        if (postgres is not null)
        {
            await TestPostgres.DropSchemaAsync(postgres);
        }
        Directory.Delete(dataDirectory, recursive: true);
    }
}
