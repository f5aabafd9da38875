namespace Backend;

/// <summary>
/// The lifetime of a backend hosted inside another program: the host program owns the process, its Ctrl+C and
/// SIGTERM and its end, and stops the backend itself; the backend hooks no signal of its own.
/// </summary>
internal sealed class EmbeddedHostLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
