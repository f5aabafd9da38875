/*
 * Runs a backend in a child process and steers it over the standard streams. In the parent,
 * StartAsync launches this program again and reads its output until the address appears. In the
 * child, ServeAsync starts the backend, prints that address and then blocks on its input.
 * DisposeAsync closes the input, which is the signal to shut down, and returns once the process
 * has ended.
 */
using System.Diagnostics;
using Bench.Shared;

namespace Backend.Bench;

/// <summary>
/// A backend instance in a process of its own (this program run with <see cref="Argument"/>), on the given
/// PostgreSQL database, trusting the benchmark's keys, on the given cores if any. It prints its address and runs
/// until its input closes.
/// </summary>
internal sealed class ServedInstance : IAsyncDisposable
{
    public const string Argument = "--serve";
    /// <summary>
    /// Written by the child and looked for by the parent, which passes over output lines that start
    /// otherwise.
    /// </summary>
    private const string ListeningLine = "listening ";

    private readonly Process _process;

    private ServedInstance(Process process, string baseAddress)
    {
        _process = process;
        BaseAddress = baseAddress;
    }

    public string BaseAddress { get; }

    public int ProcessId => _process.Id;

    public static async Task<ServedInstance> StartAsync(string connectionString, string keySetUrl, int[]? cores)
    {
        var start = SelfProcess.With(Argument, connectionString, keySetUrl);
        start.RedirectStandardInput = true;
        start.RedirectStandardOutput = true;
        var process = Process.Start(cores is null ? start : CoreLayout.Pinned(start, cores))!;
        while (await process.StandardOutput.ReadLineAsync() is { } line)
        {
            if (line.StartsWith(ListeningLine, StringComparison.Ordinal))
            {
                return new ServedInstance(process, line[ListeningLine.Length..]);
            }
        }

        throw new InvalidOperationException($"The backend process ended before listening (exit code {process.ExitCode}).");
    }

    /// <summary>The child's side: serves until the parent closes its input.</summary>
    public static async Task<int> ServeAsync(string connectionString, string keySetUrl)
    {
        var data = Directory.CreateTempSubdirectory("usdtseller-bench-instance-").FullName;
        try
        {
            await using var backend = await BackendHost.StartAsync(new BackendHostOptions
            {
                DataDirectory = data,
                PostgresConnectionString = connectionString,
                HostIdentityService = false,
                IdentityKeySetUrl = keySetUrl,
                IdentityProjectId = BenchKeys.ProjectId,
                Settings = new Dictionary<string, string?>
                {
                    ["Workers:Enabled"] = "false",
                    ["Logging:LogLevel:Default"] = "Warning",
                },
            });
            // Printed only after the backend has started, so the parent can send requests as soon
            // as it has the line.
            Console.WriteLine(ListeningLine + backend.BaseAddress);
            // Ends when the parent closes the pipe or its process ends; the backend is then
            // disposed before the finally block deletes its data directory.
            await Console.In.ReadToEndAsync();
            return 0;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    public async ValueTask DisposeAsync()
    {
        _process.StandardInput.Close();
        // Gives the child time to dispose its backend and delete its directory before it is
        // killed.
        if (!_process.WaitForExit(TimeSpan.FromSeconds(20)))
        {
            _process.Kill(entireProcessTree: true);
        }

        // Needed after a kill as well, which only requests the end; ScaleOut reads the database
        // statistics on the understanding that the instances are gone.
        await _process.WaitForExitAsync();
        _process.Dispose();
    }
}
