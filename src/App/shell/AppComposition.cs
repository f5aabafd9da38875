using App.Scenes;
using App.Session;
using Engine.Core;
using Engine.Services;
using Identity;

namespace App.Shell;

/// <summary>
/// Puts the app together: the engine's services, the backend address, the identity kit, the scenes; with no backend
/// address set, the local backend and identity service in-process.
/// </summary>
public sealed class AppComposition : IAsyncDisposable
{
    private readonly List<IDisposable> _owned = [];

    private AppComposition(Runtime runtime, DataFolder data, LocalServices? local)
    {
        Runtime = runtime;
        Data = data;
        Local = local;
    }

    public Runtime Runtime { get; }

    public DataFolder Data { get; }

    /// <summary>The in-process services, when the app started them.</summary>
    public LocalServices? Local { get; }

    public static async Task<AppComposition> CreateAsync(IClock clock, DataFolder data, CancellationToken ct = default)
    {
        var backendUrl = BuildSetting.Read("BackendBaseUrl", "USDTSELLER_BACKEND_URL");
        var local = backendUrl.Length == 0 ? await LocalServices.StartAsync(data, ct) : null;

        var runtime = new Runtime(clock);
        var composition = new AppComposition(runtime, data, local);
        var services = runtime.Services;
        services.Add(data);
        services.Add(new PreferenceStore(data));
        services.Add(new KeyValueFileStore(data));
        var trustedClock = services.Add(new TrustedClock(clock));
        var http = services.Add(new HttpTransport(runtime.MainThread));
        http.DateReceived += trustedClock.AnchorToServer;
        composition._owned.Add(http);
        services.GetOrAdd<IClipboard>(() => new MemoryClipboard());
        services.GetOrAdd<IAudioDevice>(() => new SilentAudioDevice());

        BackendAddress.Use(local?.BaseAddress ?? backendUrl);
        IdentityApp.Configure(new IdentityOptions
        {
            ApiKey = BuildSetting.Read("IdentityApiKey", "USDTSELLER_IDENTITY_API_KEY"),
            ProjectId = BuildSetting.Read("IdentityProjectId", "USDTSELLER_IDENTITY_PROJECT_ID"),
            EmulatorHost = local?.EmulatorHost ?? NullIfEmpty(Environment.GetEnvironmentVariable("FIREBASE_AUTH_EMULATOR_HOST")),
            DataDirectory = data.Path,
            Log = Log.Info,
        });

        AppScenes.RegisterAll(runtime);
        runtime.Scenes.Load(Constants.SceneName.Splash);
        return composition;
    }

    public async ValueTask DisposeAsync()
    {
        Runtime.Quit();
        foreach (var owned in _owned)
        {
            owned.Dispose();
        }

        if (Local is not null)
        {
            await Local.DisposeAsync();
        }
    }

    private static string? NullIfEmpty(string? value) => string.IsNullOrWhiteSpace(value) ? null : value.Trim();
}
