using System.Globalization;
using System.Net;
using System.Net.Http.Headers;

namespace Backend.Bench;

/// <summary>
/// /data on one PostgreSQL database served by one backend process, then by two with the connections split between
/// them, in alternating rounds; the ratio of the two throughputs says how far the service scales out.
/// </summary>
internal static class ScaleOut
{
    public static async Task RunAsync(string connectionString, BenchKeys keys, int connections, int rounds, double seconds)
    {
        await using var first = await ServedInstance.StartAsync(connectionString, keys.Url);
        await using var second = await ServedInstance.StartAsync(connectionString, keys.Url);
        using var one = Client(first.BaseAddress, connections);
        using var other = Client(second.BaseAddress, connections);
        var users = Enumerable.Range(0, connections).Select(i =>
        {
            var id = $"scale{i:D3}{Guid.NewGuid():N}"[..28];
            return (Id: id, Email: id + "@example.com", Token: keys.Mint(id, id + "@example.com"));
        }).ToArray();
        foreach (var user in users)
        {
            await DataAsync(one, user);
        }

        var warmUp = TimeSpan.FromSeconds(0.5);
        var round = TimeSpan.FromSeconds(seconds / rounds);
        var single = new List<Measurement>();
        var pair = new List<Measurement>();
        for (var r = 0; r < rounds; r++)
        {
            single.Add(await LoadRunner.RunAsync("/data, one process", connections, warmUp, round, (c, _) => DataAsync(one, users[c])));
            pair.Add(await LoadRunner.RunAsync("/data, two processes", connections, warmUp, round, (c, _) => DataAsync(c % 2 == 0 ? one : other, users[c])));
        }

        var (alone, together) = (Measurement.Combine(single), Measurement.Combine(pair));
        Console.WriteLine($"PostgreSQL scale-out, {connections} connections, {seconds:0} s per scenario, the load generator in this process:");
        foreach (var m in new[] { alone, together })
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {m.Name,-42} {m.PerSecond,9:0} req/s  p50 {m.P50Ms,6:0.00} ms  p99 {m.P99Ms,6:0.00} ms  failures {m.Failures}"));
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  two processes ÷ one: {together.PerSecond / alone.PerSecond:0.00}× (target >= 1.8×)"));
    }

    private static HttpClient Client(string baseAddress, int connections) =>
        new(new SocketsHttpHandler { MaxConnectionsPerServer = connections, UseCookies = false }) { BaseAddress = new Uri(baseAddress) };

    private static async Task<bool> DataAsync(HttpClient http, (string Id, string Email, string Token) user)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/api/v1/user/data")
        {
            Content = new FormUrlEncodedContent([KeyValuePair.Create("useremail", user.Email), KeyValuePair.Create("_id", user.Id)]),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", user.Token);
        using var response = await http.SendAsync(request);
        await response.Content.ReadAsByteArrayAsync();
        return response.StatusCode == HttpStatusCode.OK;
    }
}
