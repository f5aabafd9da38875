using System.Numerics;
using App.Account;
using App.Scenes;
using App.Session;
using App.Shell;
using App.Tests.Support;
using Engine.Core;
using Engine.Services;
using Engine.UI;
using Engine.UI.Automation;
using Identity;
using UsdtSeller.Platform;
using VantryUI;

namespace App.Tests.Account.Support;

/// <summary>
/// The app as the composition puts it together, headless, on a manual clock: the engine's stores in a data folder
/// of its own, a trusted clock that reads the device clock <see cref="WallClockUtc"/> at start, the device's boot-time
/// clock and every server time the kit receives, the identity kit configured against the real local identity
/// service, every scene and template registered. A <see cref="DeviceState"/> carries the device clock, the boot and the
/// server's clock from one run to the next. Disposing removes every object, so the class-wide instances are free for
/// the next test.
/// </summary>
public sealed class AppHarness : IDisposable
{
    public const string Password = "Secret1!";

    // Bounds a wait for replies of the loopback service; the manual clock does not move meanwhile.

    private readonly bool _ownsData;
    private readonly BootReading? _bootAtStart;
    private readonly DateTimeOffset? _serverAtStart;

    public AppHarness(IdentityServiceHost service, string? dataPath = null, DateTime? wallClockUtc = null, string? apiKey = null, DeviceState? device = null)
    {
        Service = service;
        _ownsData = dataPath is null;
        DataPath = dataPath ?? TestFolders.Create();
        WallClockUtc = device?.WallClockUtc ?? wallClockUtc ?? new DateTime(2026, 6, 1, 8, 0, 0, DateTimeKind.Utc);
        _bootAtStart = device is null ? new BootReading(Guid.NewGuid().ToString(), TimeSpan.FromHours(3)) : device.Boot;
        _serverAtStart = device?.ServerUtc;
        if (_serverAtStart is not null)
        {
            service.Time.Source = () => ServerUtc;
            Network.ServerClock = () => ServerUtc;
        }

        AmbientScope.Ensure();
        Runtime = new Runtime(Clock);
        Log.AddScopedSink(Logs);
        var data = new DataFolder(DataPath);
        Runtime.Services.Add(data);
        Runtime.Services.Add(new PreferenceStore(data));
        Runtime.Services.Add(new KeyValueFileStore(data));
        Runtime.Services.Add(new TrustedClock(
            Clock, () => WallClockUtc, TimeZoneInfo.Utc, _bootAtStart is { } boot ? new HarnessBootClock(boot, Clock) : null));
        Driver = new UiDriver(Runtime, Clock);
        Driver.Ui.ScreenSize = new Vector2(540, 960);
        // As the composition configures the app's kit: every server time it receives goes to the trusted clock.
        IdentityApp.Configure(IdentityOptions(apiKey ?? IdentityServiceHost.ApiKey, serverTime: TrustedClock.TakeServerTime));
        AppScenes.RegisterAll(Runtime);
    }

    public IdentityServiceHost Service { get; }

    public string DataPath { get; }

    public string IdentityPath => Path.Combine(DataPath, "identity");

    /// <summary>The device clock, read when the trusted clock is made; it stands still while the run's clock moves on.</summary>
    public DateTime WallClockUtc { get; }

    /// <summary>The boot-time reading the run started at; null on a device without a boot-time clock.</summary>
    public BootReading? BootAtStart => _bootAtStart;

    /// <summary>The server's clock of a run that steers it (<see cref="DeviceState.ServerUtc"/>): it moves with the run's clock.</summary>
    public DateTimeOffset ServerUtc => (_serverAtStart ?? throw new InvalidOperationException("This run does not steer the server's clock.")) + Clock.Elapsed;

    public ManualClock Clock { get; } = new();

    public Runtime Runtime { get; }

    public UiDriver Driver { get; }

    public MemoryLogSink Logs { get; } = new();

    public NetworkGate Network { get; } = new();

    /// <summary>When set, disposing leaves the data folder for a later run (a restart of the app).</summary>
    public bool KeepData { get; set; }

    public IEnumerable<string> Infos => Logs.Messages(LogLevel.Info);

    public IEnumerable<string> Errors => Logs.Messages(LogLevel.Error);

    public IReadOnlyList<string> Toasts => [.. Driver.Toasts.Select(t => t.Text)];

    public Screen? Top => Component.IsAlive(UIManager.Instance) ? UIManager.Instance.GetTopScreen() : null;

    public string SceneName => Runtime.Scenes.ActiveScene.Name;

    public FirebaseHandler Client => MainHandler.Instance.firebaseHandler;

    public KeyValueFileStore KeyValues => Runtime.Services.Get<KeyValueFileStore>();

    public TrustedClock TrustedClock => Runtime.Services.Get<TrustedClock>();

    public static string NewEmail() => $"user-{Guid.NewGuid():N}@example.com";

    /// <summary>
    /// The state a run begins with <paramref name="gap"/> after this moment of this run: the device clock moved on by
    /// the gap plus <paramref name="deviceClockMoved"/> (a user setting it), the same boot moved on by the gap (or none),
    /// the server's clock moved on by the gap when this run steers it.
    /// </summary>
    public DeviceState Later(TimeSpan gap, TimeSpan deviceClockMoved = default, bool bootClock = true) => new(
        WallClockUtc + Clock.Elapsed + gap + deviceClockMoved,
        bootClock && _bootAtStart is { } boot ? boot with { SinceBoot = boot.SinceBoot + Clock.Elapsed + gap } : null,
        _serverAtStart is null ? null : ServerUtc + gap);

    public IdentityOptions IdentityOptions(string apiKey, string? directory = null, Action<DateTimeOffset>? serverTime = null) => new()
    {
        ApiKey = apiKey,
        ProjectId = IdentityServiceHost.ProjectId,
        EmulatorHost = Service.EmulatorHost,
        DataDirectory = directory ?? IdentityPath,
        Handler = Network,
        ServerTime = serverTime,
    };

    /// <summary>Loads the splash scene, as the composition does, and runs the frame that builds it and the one that starts it.</summary>
    public void Start()
    {
        Runtime.Scenes.Load(Constants.SceneName.Splash);
        Driver.Step();
        Driver.Step();
    }

    /// <summary>Starts, waits out the splash and the first routing step until <paramref name="arrived"/> holds.</summary>
    public void StartAndRoute(Func<bool> arrived, string what)
    {
        Start();
        Driver.StepFor(2.0);
        Settle(arrived, what);
    }

    /// <summary>Starts and waits for the sign-up screen of a new install.</summary>
    public SignUpUI StartAtSignUp()
    {
        StartAndRoute(() => Top is SignUpUI, "the sign-up screen");
        return (SignUpUI)Top!;
    }

    /// <summary>
    /// Runs frames without moving the manual clock until <paramref name="done"/> holds: replies of the service and
    /// the sign-in events arrive on other threads and are picked up by the frames.
    /// </summary>
    public void Settle(Func<bool> done, string what) =>
        Settling.Until(Driver, done, () => $"Gave up waiting for {what}. Scene '{SceneName}', top screen '{Top?.id}', "
            + $"shown: {string.Join(" | ", Driver.VisibleTexts())}; log: {string.Join(" | ", Logs.Lines.Select(l => l.Message))}");

    public void SettleOnLog(string line) => Settle(() => Infos.Contains(line) || Errors.Contains(line), $"the log line '{line}'");

    public int Count(string logLine) => Logs.Lines.Count(l => l.Message == logLine);

    /// <summary>Makes an account at the service and leaves it signed in in the kit's session file, as an earlier run would.</summary>
    /// <param name="mailed">Whether the verification mail went out at the sign-up, as the app sends it.</param>
    public async Task<string> SeedSignedInAsync(bool verified, string? email = null, bool mailed = true)
    {
        email ??= NewEmail();
        await CreateAccountAsync(IdentityPath, email, verified, mailed);
        return email;
    }

    /// <summary>Makes an account that is not signed in on this device.</summary>
    public async Task<string> SeedAccountAsync(bool verified, string? email = null)
    {
        var elsewhere = TestFolders.Create();
        try
        {
            email ??= NewEmail();
            await CreateAccountAsync(elsewhere, email, verified);
            return email;
        }
        finally
        {
            TestFolders.Delete(elsewhere);
        }
    }

    // As the app does after a sign-up, the link is mailed; it is opened when the account is to be verified.
    // Without the mail, the screen's first send is not refused by the service's limit of one mail every 30 seconds.
    private async Task CreateAccountAsync(string sessionDirectory, string email, bool verified, bool mailed = true)
    {
        using var auth = new IdentityAuth(IdentityOptions(IdentityServiceHost.ApiKey, sessionDirectory));
        var user = (await auth.CreateUserWithEmailAndPasswordAsync(email, Password)).User;
        if (mailed || verified)
        {
            await user.SendEmailVerificationAsync();
        }
        if (verified)
        {
            await Service.VerifyAsync(email);
        }
    }

    public T Get<T>(string name)
        where T : class => Driver.Get(name).GetComponent<T>() ?? throw new InvalidOperationException($"'{name}' has no {typeof(T).Name}.");

    public void Dispose()
    {
        foreach (var scene in Runtime.Scenes.LoadedScenes.ToArray())
        {
            foreach (var root in scene.Roots.ToArray())
            {
                GameObject.Destroy(root);
            }
        }

        Runtime.Frame();
        Log.RemoveScopedSink(Logs);
        Network.Release();
        if (_serverAtStart is not null)
        {
            Service.Time.Source = null;
        }

        if (_ownsData && !KeepData)
        {
            TestFolders.Delete(DataPath);
        }
    }
}
