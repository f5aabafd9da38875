namespace Backend.Tests.Infrastructure;

/// <summary>
/// One running backend per store kind, started on first use and shared by the tests of one class: classes run side
/// by side, each on backends of its own.
/// </summary>
public sealed class Backends : IAsyncLifetime
{
    private readonly Dictionary<StoreKind, Task<TestBackend>> started = [];
    private readonly Lock gate = new();

    public Task<TestBackend> For(StoreKind kind)
    {
        lock (gate)
        {
            if (!started.TryGetValue(kind, out var backend))
            {
                backend = TestBackend.StartAsync(kind);
                started[kind] = backend;
            }
            return backend;
        }
    }

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        foreach (var backend in started.Values)
        {
            await (await backend).DisposeAsync();
        }
    }
}
