using Backend.Operator;

namespace Backend;

/// <summary>A started backend host; disposing it stops the host and closes the database.</summary>
public sealed class RunningBackend : IAsyncDisposable
{
    private readonly WebApplication app;

    internal RunningBackend(WebApplication app, string baseAddress)
    {
        this.app = app;
        BaseAddress = baseAddress;
    }

    /// <summary>"http://127.0.0.1:port", without a trailing slash.</summary>
    public string BaseAddress { get; }

    public IServiceProvider Services => app.Services;

    public BackendOperator Operator => app.Services.GetRequiredService<BackendOperator>();

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
