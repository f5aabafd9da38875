using Backend;
using Backend.Operator;
using Engine.Services;
using UsdtSeller.Platform;

namespace App.Shell;

/// <summary>
/// The backend and the identity service hosted inside the app on 127.0.0.1, for a machine with no backend address
/// set. Their data lives in a folder of its own beside the app's.
/// </summary>
public sealed class LocalServices : IAsyncDisposable
{
    // A machine that only tries the app out gets a rate and a deposit address to show until an operator sets the
    // real ones; the address is TRON's zero address, which nobody holds, so nothing sent there reaches anyone.
    public const string TryOutDepositAddress = "T9yD14Nj9j7xAB4dbGeiX9h8unkKHxuWwb";
    public const string TryOutExchangeRate = "88.50";

    private readonly RunningBackend _backend;

    private LocalServices(RunningBackend backend) => _backend = backend;

    /// <summary>"http://127.0.0.1:port", the base of both the backend and the identity service.</summary>
    public string BaseAddress => _backend.BaseAddress;

    /// <summary>The identity service's address in the emulator form, "127.0.0.1:port".</summary>
    public string EmulatorHost => new Uri(_backend.BaseAddress).Authority;

    public BackendOperator Operator => _backend.Operator;

    public static string DataDirectoryFor(DataFolder appData) => appData.FilePath("local-services");

    public static async Task<LocalServices> StartAsync(DataFolder appData, bool workersByHand = false, CancellationToken ct = default)
    {
        Log.Debug("Starting the local backend and identity service");
        var directory = DataDirectoryFor(appData);

        // The services keep accounts, password hashes and the signing key here: private from the start.
        OwnerOnly.CreateFolder(directory);
        var backend = await BackendHost.StartAsync(
            new BackendHostOptions
            {
                DataDirectory = directory,
                LogProvider = new EngineLogProvider(),
                Settings = new Dictionary<string, string?>
                {
                    ["Deposit:Address"] = TryOutDepositAddress,
                    ["Exchange:Rate"] = TryOutExchangeRate,
                    ["Workers:Enabled"] = workersByHand ? "false" : "true",
                },
            },
            ct);
        Log.Info($"Local backend and identity service listening on {backend.BaseAddress}");
        Log.Info($"Verification links are written to {Path.Combine(directory, "outbox")}");
        return new LocalServices(backend);
    }

    public ValueTask DisposeAsync() => _backend.DisposeAsync();
}
