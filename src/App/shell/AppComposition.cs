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
    private readonly Task<LocalServices?> _local;

    private AppComposition(Runtime runtime, DataFolder data, Task<LocalServices?> local)
    {
        Runtime = runtime;
        Data = data;
        _local = local;
    }

    public Runtime Runtime { get; }

    public DataFolder Data { get; }

    /// <summary>The in-process services, when the app started them and they are up.</summary>
    public LocalServices? Local => _local.IsCompletedSuccessfully ? _local.Result : null;

    /// <summary>Completes when the in-process services listen (at once with a backend elsewhere); faults if they fail.</summary>
    public Task ServicesReady => _local;

    /// <summary>Composes the app and waits for its in-process services, for a caller that needs them at once.</summary>
    /// <param name="workersByHand">
    /// The in-process backend sells and completes withdrawals only when told to (a flow's <c>operator sell</c>), not
    /// on its own clock, which a flow's clock does not move.
    /// </param>
    public static async Task<AppComposition> CreateAsync(IClock clock, DataFolder data, bool workersByHand = false, CancellationToken ct = default)
    {
        var composition = Start(clock, data, workersByHand, ct: ct);
        try
        {
            await composition.ServicesReady;
        }
        catch
        {
            await composition.DisposeAsync();
            throw;
        }

        return composition;
    }

    /// <summary>
    /// Composes the app at once, the in-process services starting on the thread pool once <paramref name="servicesAfter"/>
    /// completes (at once without it): the window shows the splash while they start (they take longer than the
    /// window), and the identity kit's first check, which the splash's wait holds back anyway, waits for them.
    /// </summary>
    public static AppComposition Start(IClock clock, DataFolder data, bool workersByHand = false, Task? servicesAfter = null, CancellationToken ct = default)
    {
        var backendUrl = BuildSetting.Read("BackendBaseUrl", "USDTSELLER_BACKEND_URL");
        var local = backendUrl.Length == 0
            ? Task.Run(
                async () =>
                {
                    if (servicesAfter is not null)
                    {
                        await servicesAfter.ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
                    }

                    return (LocalServices?)await LocalServices.StartAsync(data, workersByHand, ct);
                },
                ct)
            : Task.FromResult<LocalServices?>(null);

        var runtime = new Runtime(clock);
        var composition = new AppComposition(runtime, data, local);
        var services = runtime.Services;
        services.Add(data);
        services.Add(new PreferenceStore(data));
        services.Add(new KeyValueFileStore(data));
        var trustedClock = services.Add(new TrustedClock(clock, bootClock: BootClock.ForThisMachine()));
        var http = services.Add(new HttpTransport(runtime.MainThread));
        http.DateReceived += trustedClock.TakeServerTime;
        composition._owned.Add(http);
        services.GetOrAdd<IClipboard>(() => new MemoryClipboard());
        services.GetOrAdd<IAudioDevice>(() => new SilentAudioDevice());

        if (backendUrl.Length > 0)
        {
            BackendAddress.Use(backendUrl);
        }

        // Nothing reads the backend address before the identity check has passed, so it is set with the options.
        IdentityApp.Configure(local.ContinueWith(
            started =>
            {
                if (!started.IsCompletedSuccessfully)
                {
                    // The kit stays unconfigured: its check fails and the app says something is wrong.
                    var reason = started.Exception?.GetBaseException().Message ?? "cancelled";
                    Log.Error($"The local backend and identity service could not start: {reason}");
                    throw new InvalidOperationException("The local services did not start.", started.Exception);
                }

                var services = started.Result;
                if (services is not null)
                {
                    BackendAddress.Use(services.BaseAddress);
                }

                return new IdentityOptions
                {
                    ApiKey = BuildSetting.Read("IdentityApiKey", "USDTSELLER_IDENTITY_API_KEY"),
                    ProjectId = BuildSetting.Read("IdentityProjectId", "USDTSELLER_IDENTITY_PROJECT_ID"),
                    EmulatorHost = services?.EmulatorHost ?? NullIfEmpty(Environment.GetEnvironmentVariable("FIREBASE_AUTH_EMULATOR_HOST")),
                    DataDirectory = data.Path,
                    Log = Log.Info,
                    ServerTime = trustedClock.TakeServerTime,
                };
            },
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default));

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

        // Services still starting are waited for, so that none is left listening behind a closed app.
        await ((Task)_local).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
        if (Local is not null)
        {
            await Local.DisposeAsync();
        }
    }

    private static string? NullIfEmpty(string? value) => string.IsNullOrWhiteSpace(value) ? null : value.Trim();
}
