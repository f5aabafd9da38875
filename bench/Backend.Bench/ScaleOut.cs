using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using Npgsql;

namespace Backend.Bench;

/// <summary>
/// /data on one PostgreSQL database served by one backend process, then by two with the connections split between
/// them, in alternating rounds; the ratio of the two throughputs says how far the service scales out. Each process
/// runs on cores of its own (see <see cref="CoreLayout"/>), the load generator too, so that the second instance
/// brings cores of its own as a second machine would.
/// </summary>
internal static class ScaleOut
{
    public static async Task RunAsync(string connectionString, BenchKeys keys, int connections, int rounds, double seconds, int? coresPerInstance)
    {
        var layout = CoreLayout.Choose(coresPerInstance);
        var scansBefore = await AccountScansAsync(connectionString);
        LoadResult[] results;
        await using (var first = await ServedInstance.StartAsync(connectionString, keys.Url, layout?.First))
        await using (var second = await ServedInstance.StartAsync(connectionString, keys.Url, layout?.Second))
        {
            var users = Enumerable.Range(0, connections).Select(i =>
            {
                var id = $"scale{i:D3}{Guid.NewGuid():N}"[..28];
                return new LoadUser(id, id + "@example.com", keys.Mint(id, id + "@example.com"));
            }).ToArray();
            using (var http = new HttpClient { BaseAddress = new Uri(first.BaseAddress) })
            {
                foreach (var user in users)
                {
                    await CreateAsync(http, user);
                }
            }

            results = await LoadProcess.RunAsync(
                new LoadPlan([first.BaseAddress, second.BaseAddress], [first.ProcessId, second.ProcessId],
                    layout is null ? [[], []] : [layout.First, layout.Second], layout?.Load ?? [], layout?.Rest ?? [], users, rounds, 0.5, seconds / rounds),
                layout?.Load);
        }

        // Read once the instances have ended: a server process reports its counts when its connection closes.
        var scans = await AccountScansAsync(connectionString) - scansBefore;

        Console.WriteLine($"PostgreSQL scale-out, {connections} connections, {seconds:0} s per scenario, the load generator in a process of its own:");
        Console.WriteLine(layout is null
            ? "  layout: too few cores to give each process its own (or no taskset), so all share the machine; the ratio means little"
            : $"  layout: {layout.Describe()}");
        // Per busy core of the instances that served the scenario: the idle one's last moments of the round before
        // (finishing its compiling and collecting) are not the one process's work.
        double PerCore(LoadResult m, int served) => m.PerSecond / m.ServerBusy[..served].Sum();
        var (alone, spread) = (results[0], results[1]);
        foreach (var (m, served) in new[] { (alone, 1), (spread, 2) })
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {m.Name,-42} {m.PerSecond,9:0} req/s  p50 {m.P50Ms,6:0.00} ms  p99 {m.P99Ms,6:0.00} ms  failures {m.Failures}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {"",-4}cores busy: instance 1 {m.ServerBusy[0]:0.00}, instance 2 {m.ServerBusy[1]:0.00}, load generator {m.GeneratorBusy:0.00}; " +
                $"{PerCore(m, served):0} req/s per busy core of the instances serving"));
            if (layout is not null)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {"",-4}cores busy in all (other work on the machine included): the instances' {m.ServerCoresBusy[0]:0.00} of {layout.First.Length}, " +
                    $"{m.ServerCoresBusy[1]:0.00} of {layout.Second.Length}; the load generator's {m.GeneratorCoresBusy:0.00} of {layout.Load.Length}; " +
                    $"PostgreSQL's and the rest's {m.RestCoresBusy:0.00} of {layout.Rest.Length}"));
            }
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  PostgreSQL meanwhile: {scans} reads of the accounts table (creating the accounts included) for {results.Sum(r => r.Requests)} measured requests"));

        // Where other work on the machine takes the instances' cores, the throughput ratio falls short of what the
        // service does with the cores it gets; the ratio per busy core tells the two apart.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  two processes ÷ one: {spread.PerSecond / alone.PerSecond:0.00}× (target >= 1.8×); per busy core of the instances serving " +
            $"{PerCore(spread, 2) / PerCore(alone, 1):0.00}×"));
    }

    /// <summary>How often the schema's accounts table has been read, by index or whole, since the server's statistics began.</summary>
    private static async Task<long> AccountScansAsync(string connectionString)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(
            """
            SELECT COALESCE(SUM(COALESCE(idx_scan, 0) + COALESCE(seq_scan, 0)), 0)::bigint
                FROM pg_stat_user_tables WHERE schemaname = current_schema() AND relname = 'accounts'
            """,
            connection);
        return (long)(await command.ExecuteScalarAsync())!;
    }

    /// <summary>The first /data of an account creates it.</summary>
    private static async Task CreateAsync(HttpClient http, LoadUser user)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/api/v1/user/data")
        {
            Content = new FormUrlEncodedContent([KeyValuePair.Create("useremail", user.Email), KeyValuePair.Create("_id", user.Id)]),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", user.Token);
        using var response = await http.SendAsync(request);
        if (response.StatusCode != HttpStatusCode.OK)
        {
            throw new InvalidOperationException($"Creating a bench account answered {(int)response.StatusCode}.");
        }
    }
}
