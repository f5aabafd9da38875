/*
 * Plays one of three roles, chosen by the arguments: a served backend instance, a load generator,
 * or by default the benchmark itself, which uses the other two as child processes for its
 * scale-out section. The benchmark reads its options, starts the keys that mint the users' tokens
 * and runs the sections selected by --store. RunAsync hosts a backend in this process and measures
 * three scenarios on it. The PostgreSQL sections share a schema that is created for the run and
 * dropped afterwards.
 */
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using Backend;
using Backend.Bench;
using Npgsql;

// Requests per second and p99 latency of /data and of a durable write, each against a form endpoint
// that does no work, on the same host in the same run, at 64 connections on loopback.
// On PostgreSQL also /data from one backend process and from two on the same database, and their ratio, each
// process on cores of its own.
//   dotnet run -c Release --project bench/Backend.Bench [-- --store sqlite|postgres|scale-out|both --seconds 10
//     --connections 64 --cores-per-instance 3]
if (args is [ServedInstance.Argument, var servedDatabase, var servedKeys])
{
    // Returning here keeps a child from starting keys and sections of its own.
    return await ServedInstance.ServeAsync(servedDatabase, servedKeys);
}
if (args is [LoadProcess.Argument])
{
    return await LoadProcess.GenerateAsync();
}

// The default, both, covers SQLite, PostgreSQL and the scale-out run.
var store = Option("--store") ?? "both";
var seconds = double.Parse(Option("--seconds") ?? "8", CultureInfo.InvariantCulture);
int? coresPerInstance = Option("--cores-per-instance") is { } cores ? int.Parse(cores, CultureInfo.InvariantCulture) : null;
// An empty variable counts as unset and gives the local default.
var postgres = Environment.GetEnvironmentVariable("USDTSELLER_TEST_POSTGRES") is { Length: > 0 } pg
    ? pg
    : "Host=127.0.0.1;Port=5432;Username=usdtseller;Password=usdtseller-test;Database=usdtseller_test";
var connections = int.Parse(Option("--connections") ?? "64", CultureInfo.InvariantCulture);
const int Rounds = 4;

// Stays up across all sections, because each backend is given its URL as the key set to check
// tokens against.
await using var keys = new BenchKeys();
await keys.StartAsync();

// Other work on the machine moves every figure, so each section says how busy the machine was when it began.
if (store is "sqlite" or "both")
{
    Console.WriteLine(LoadAverage());
    await RunAsync("SQLite", null);
}
if (store is "postgres" or "scale-out" or "both")
{
    if (await SchemaAsync(postgres) is { } schema)
    {
        try
        {
            if (store is not "scale-out")
            {
                Console.WriteLine(LoadAverage());
                await RunAsync("PostgreSQL", schema.ConnectionString);
            }
            Console.WriteLine(LoadAverage());
            await ScaleOut.RunAsync(schema.ConnectionString, keys, connections, Rounds, seconds, coresPerInstance);
        }
        finally
        {
            // Runs even when a section throws, so that a failed benchmark does not leave its
            // schema in the database.
            await DropAsync(postgres, schema.Name);
        }
    }
    else
    {
        Console.WriteLine("PostgreSQL: nothing answers at the configured address; skipped.");
    }
}
Console.WriteLine(LoadAverage());
return 0;

async Task RunAsync(string label, string? connectionString)
{
    var dataDirectory = Directory.CreateTempSubdirectory("usdtseller-bench-").FullName;
    try
    {
        await using var backend = await BackendHost.StartAsync(new BackendHostOptions
        {
            DataDirectory = dataDirectory,
            PostgresConnectionString = connectionString,
            HostIdentityService = false,
            IdentityKeySetUrl = keys.Url,
            IdentityProjectId = BenchKeys.ProjectId,
            Settings = new Dictionary<string, string?>
            {
                ["Diagnostics:EchoEndpoint"] = "true",
                ["Workers:Enabled"] = "false",
                ["Logging:LogLevel:Default"] = "Warning",
            },
        });
        // Each loop has one request under way at a time, so a pool as large as the number of loops
        // lets none of them wait for a connection. Cookies are off because all users share this
        // handler.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = connections, UseCookies = false })
        {
            BaseAddress = new Uri(backend.BaseAddress),
        };
        var users = Enumerable.Range(0, connections).Select(i =>
        {
            // Cuts 40 characters to 28: for i = 7, bench007 and 20 hex digits, so ids differ
            // between runs on the same database.
            var id = $"bench{i:D3}{Guid.NewGuid():N}"[..28];
            return (Id: id, Email: id + "@example.com", Token: keys.Mint(id, id + "@example.com"));
        }).ToArray();

        // A status other than 200 returns false, which LoadRunner counts as a failure; a
        // connection error throws and ends the benchmark.
        async Task<bool> PostAsync(string path, (string Id, string Email, string Token) user, params (string, string)[] fields)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, path)
            {
                Content = new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Item1, f.Item2))),
            };
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", user.Token);
            using var response = await http.SendAsync(request);
            await response.Content.ReadAsByteArrayAsync();
            return response.StatusCode == HttpStatusCode.OK;
        }

        // The first /data of an account creates it, so this is done before any measuring to keep
        // that cost out of the figures.
        foreach (var user in users)
        {
            await PostAsync("/api/v1/user/data", user, ("useremail", user.Email), ("_id", user.Id));
        }

        // The scenarios take turns in short rounds, so that a burst of other work on the machine
        // weighs on all of them alike rather than on whichever happened to run at the time.
        var warmUp = TimeSpan.FromSeconds(0.5);
        // With 8 seconds and 4 rounds each turn measures 2 seconds after a warm-up of 0.5, so a
        // scenario takes about 10 seconds in all.
        var round = TimeSpan.FromSeconds(seconds / Rounds);
        // Counts the write steps of each connection across warm-ups and rounds; LoadRunner's own n
        // restarts in every pass and would bring back ids already used. Only the loop of
        // connection c touches pairs[c], one request after another, so no lock is needed.
        var pairs = new long[connections];
        var scenarios = new (string Name, Func<int, long, Task<bool>> Request)[]
        {
            ("trivial form endpoint", (c, _) =>
                PostAsync("/api/v1/diagnostics/echo", users[c], ("useremail", users[c].Email), ("_id", users[c].Id))),
            ("/api/v1/user/data", (c, _) =>
                PostAsync("/api/v1/user/data", users[c], ("useremail", users[c].Email), ("_id", users[c].Id))),
            // Each connection adds a UPI id and removes it again; the id is new for every pair.
            ("durable write (/addUPIid, /removeUPIid)", (c, _) =>
            {
                // Steps 6 and 7 of connection 5 add and then remove bench5.3@okaxis. When a pass
                // ends between the two, the next one carries on with the removal.
                var step = pairs[c]++;
                return PostAsync(step % 2 == 0 ? "/api/v1/user/addUPIid" : "/api/v1/user/removeUPIid", users[c],
                    ("UPIid", $"bench{c}.{step / 2}@okaxis"), ("_id", users[c].Id));
            }),
        };
        var results = new List<Measurement>[scenarios.Length];
        for (var r = 0; r < Rounds; r++)
        {
            for (var i = 0; i < scenarios.Length; i++)
            {
                (results[i] ??= []).Add(await LoadRunner.RunAsync(scenarios[i].Name, connections, warmUp, round, scenarios[i].Request));
            }
        }
        // The indices follow the order of the scenarios array, so a change there has to be matched
        // here.
        var (echo, data, write) = (Measurement.Combine(results[0]), Measurement.Combine(results[1]), Measurement.Combine(results[2]));

        Console.WriteLine($"{label}, {connections} connections, {seconds:0} s per scenario:");
        foreach (var m in new[] { echo, data, write })
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {m.Name,-42} {m.PerSecond,9:0} req/s  p50 {m.P50Ms,6:0.00} ms  p99 {m.P99Ms,6:0.00} ms  failures {m.Failures}"));
        }
        // With 10000 req/s on the trivial endpoint and 5000 on /data the ratio is 50 %. The
        // targets are only printed; missing one does not change the exit code.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  ratios to the trivial endpoint: /data {data.PerSecond / echo.PerSecond:P1} (target >= 45 %, p99 < 5 ms), write {write.PerSecond / echo.PerSecond:P1} (target >= 10 %, p99 < 25 ms)"));
    }
    finally
    {
        Directory.Delete(dataDirectory, recursive: true);
    }
}

// Keeps the first three fields of the file: "0.52 0.48 0.40 2/812 4021" becomes "0.52, 0.48,
// 0.40".
static string LoadAverage() =>
    File.Exists("/proc/loadavg")
        ? $"load average (1, 5, 15 min) at {DateTime.UtcNow:HH:mm:ss} UTC: {string.Join(", ", File.ReadAllText("/proc/loadavg").Split(' ')[..3])}"
        : "load average: not known on this system";

// Gives the argument right after the first occurrence of the name, or null when the name is absent
// or comes last, so that callers can fall back with ??.
string? Option(string name)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}

static async Task<(string Name, string ConnectionString)?> SchemaAsync(string connectionString)
{
    // Goes into the SQL text because an identifier cannot be a parameter; made of a fixed prefix
    // and hex digits, it needs no quoting.
    var name = "bench_" + Guid.NewGuid().ToString("N")[..12];
    try
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand($"CREATE SCHEMA {name}", connection);
        await command.ExecuteNonQueryAsync();
    }
    catch (NpgsqlException)
    {
        // Also reached when the server refuses the login or the CREATE SCHEMA, since
        // PostgresException derives from NpgsqlException.
        return null;
    }
    // The search path makes unqualified table names resolve to the new schema, so that dropping it
    // removes them together.
    return (name, new NpgsqlConnectionStringBuilder(connectionString) { SearchPath = name, MaxPoolSize = 100 }.ToString());
}

static async Task DropAsync(string connectionString, string name)
{
    // Closes idle pooled connections left from the backend hosted in this process before their
    // schema goes.
    NpgsqlConnection.ClearAllPools();
    await using var connection = new NpgsqlConnection(connectionString);
    await connection.OpenAsync();
    await using var command = new NpgsqlCommand($"DROP SCHEMA IF EXISTS {name} CASCADE", connection);
    await command.ExecuteNonQueryAsync();
}
