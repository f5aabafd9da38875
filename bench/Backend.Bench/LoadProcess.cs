using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Bench.Shared;

namespace Backend.Bench;

/// <summary>Who the load generator signs in as on every connection.</summary>
internal sealed record LoadUser(string Id, string Email, string Token);

/// <summary>
/// What the load generator is to do: <see cref="Rounds"/> rounds of /data from every connection to the first server
/// alone, each followed by one with the connections spread over all of them; it measures the servers' processes and
/// the cores of each part of the layout (none when they are not pinned) too.
/// </summary>
internal sealed record LoadPlan(
    string[] Servers, int[] ServerProcesses, int[][] ServerCores, int[] GeneratorCores, int[] RestCores, LoadUser[] Users,
    int Rounds, double WarmUpSeconds, double RoundSeconds);

/// <summary>
/// One scenario's throughput and latency, how many cores each server process and the generator kept busy meanwhile,
/// and how busy the cores of each part were in all (the part and whatever else the machine ran there): each server's,
/// the generator's, and the rest, where PostgreSQL runs.
/// </summary>
internal sealed record LoadResult(
    string Name, long Requests, double PerSecond, double P50Ms, double P99Ms, int Failures, double[] ServerBusy, double[] ServerCoresBusy,
    double GeneratorBusy, double GeneratorCoresBusy, double RestCoresBusy);

/// <summary>
/// The load generator of the scale-out run, in a process of its own (this program run with <see cref="Argument"/>),
/// so that it draws on cores of its own rather than on the servers'. It reads its <see cref="LoadPlan"/> from its
/// input and writes one <see cref="LoadResult"/> a line when done.
/// </summary>
internal static class LoadProcess
{
    public const string Argument = "--load";

    public static async Task<LoadResult[]> RunAsync(LoadPlan plan, int[]? cores)
    {
        var start = SelfProcess.With(Argument);
        start.RedirectStandardInput = true;
        start.RedirectStandardOutput = true;
        var generator = cores is null ? start : CoreLayout.Pinned(start, cores);
        // A reply's read completes on the socket thread that saw it, which sends the next request at once: through the
        // thread pool, each reply waited for a worker, and on 6 cores the generator's 11 workers and its one socket
        // thread preempted each other (150,000-200,000 times a second), holding requests back from both servers.
        generator.Environment["DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS"] = "1";
        generator.Environment["DOTNET_SYSTEM_NET_SOCKETS_THREAD_COUNT"] = (cores?.Length ?? Environment.ProcessorCount).ToString(CultureInfo.InvariantCulture);
        using var process = Process.Start(generator)!;
        await process.StandardInput.WriteAsync(JsonSerializer.Serialize(plan));
        process.StandardInput.Close();
        var output = await process.StandardOutput.ReadToEndAsync();
        await process.WaitForExitAsync();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"The load generator failed (exit code {process.ExitCode}).");
        }

        return [.. output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(line => JsonSerializer.Deserialize<LoadResult>(line)!)];
    }

    /// <summary>The generator's side.</summary>
    public static async Task<int> GenerateAsync()
    {
        var plan = JsonSerializer.Deserialize<LoadPlan>(await Console.In.ReadToEndAsync())!;
        var servers = plan.ServerProcesses.Select(Process.GetProcessById).ToArray();
        var alone = await OpenAsync(plan, _ => plan.Servers[0]);
        var spread = await OpenAsync(plan, c => plan.Servers[c % plan.Servers.Length]);
        var scenarios = new[]
        {
            new Scenario("/data, one process", alone, servers),
            new Scenario($"/data, {plan.Servers.Length} processes", spread, servers),
        };
        for (var r = 0; r < plan.Rounds; r++)
        {
            foreach (var scenario in scenarios)
            {
                await scenario.RunAsync(plan);
            }
        }

        foreach (var scenario in scenarios)
        {
            Console.WriteLine(JsonSerializer.Serialize(scenario.Result()));
            foreach (var connection in scenario.Connections)
            {
                connection.Dispose();
            }
        }

        return 0;
    }

    private static async Task<RawHttpConnection[]> OpenAsync(LoadPlan plan, Func<int, string> server) =>
        await Task.WhenAll(plan.Users.Select((user, c) => RawHttpConnection.OpenAsync(
            new Uri(server(c)), "/api/v1/user/data", user.Token,
            $"useremail={Uri.EscapeDataString(user.Email)}&_id={Uri.EscapeDataString(user.Id)}")));

    private sealed class Scenario(string name, RawHttpConnection[] connections, Process[] servers)
    {
        private readonly List<Measurement> _rounds = [];
        private readonly double[] _serverSeconds = new double[servers.Length];
        private readonly double[] _coreSeconds = new double[servers.Length];
        private double _generatorSeconds;
        private double _generatorCoreSeconds;
        private double _restCoreSeconds;
        private double _wallSeconds;

        public RawHttpConnection[] Connections => connections;

        public async Task RunAsync(LoadPlan plan)
        {
            var before = Cpu();
            var clock = Stopwatch.StartNew();
            _rounds.Add(await LoadRunner.RunAsync(name, connections.Length, TimeSpan.FromSeconds(plan.WarmUpSeconds),
                TimeSpan.FromSeconds(plan.RoundSeconds), (c, _) => connections[c].ExchangeAsync()));
            _wallSeconds += clock.Elapsed.TotalSeconds;
            var after = Cpu();
            for (var i = 0; i < servers.Length; i++)
            {
                _serverSeconds[i] += after.Servers[i] - before.Servers[i];
                _coreSeconds[i] += plan.ServerCores[i].Sum(c => after.Cores.GetValueOrDefault(c) - before.Cores.GetValueOrDefault(c));
            }

            _generatorSeconds += after.Generator - before.Generator;
            _generatorCoreSeconds += Busy(plan.GeneratorCores);
            _restCoreSeconds += Busy(plan.RestCores);

            double Busy(int[] cores) => cores.Sum(c => after.Cores.GetValueOrDefault(c) - before.Cores.GetValueOrDefault(c));
        }

        public LoadResult Result()
        {
            var all = Measurement.Combine(_rounds);
            return new LoadResult(name, all.Requests, all.PerSecond, all.P50Ms, all.P99Ms, all.Failures,
                [.. _serverSeconds.Select(s => s / _wallSeconds)], [.. _coreSeconds.Select(s => s / _wallSeconds)], _generatorSeconds / _wallSeconds,
                _generatorCoreSeconds / _wallSeconds, _restCoreSeconds / _wallSeconds);
        }

        private (double[] Servers, Dictionary<int, double> Cores, double Generator) Cpu()
        {
            foreach (var server in servers)
            {
                server.Refresh();
            }

            return ([.. servers.Select(s => s.TotalProcessorTime.TotalSeconds)], CoreTimes.Busy(), Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds);
        }
    }
}
