using Backend;
using Engine.Services;

namespace App.Shell;

/// <summary>
/// The backend and the identity service hosted inside the app on 127.0.0.1, for a machine with no backend address
/// set. Their data lives in a folder of its own beside the app's.
/// </summary>
public sealed class LocalServices : IAsyncDisposable
{
    private readonly RunningBackend _backend;

    private LocalServices(RunningBackend backend) => _backend = backend;

    /// <summary>"http://127.0.0.1:port", the base of both the backend and the identity service.</summary>
    public string BaseAddress => _backend.BaseAddress;

    /// <summary>The identity service's address in the emulator form, "127.0.0.1:port".</summary>
    public string EmulatorHost => new Uri(_backend.BaseAddress).Authority;

    public BackendOperator Operator => _backend.Operator;

    public static string DataDirectoryFor(DataFolder appData) => appData.FilePath("local-services");

    public static async Task<LocalServices> StartAsync(DataFolder appData, CancellationToken ct = default)
    {
        var directory = DataDirectoryFor(appData);
        Directory.CreateDirectory(directory);
        var backend = await BackendHost.StartAsync(new BackendHostOptions { DataDirectory = directory }, ct);
        Log.Info($"Local backend and identity service listening on {backend.BaseAddress}");
        Log.Info($"Verification links are written to {Path.Combine(directory, "outbox")}");
        return new LocalServices(backend);
    }

    public ValueTask DisposeAsync() => _backend.DisposeAsync();
}
