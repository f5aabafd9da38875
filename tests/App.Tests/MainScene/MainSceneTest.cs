using System.Numerics;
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

namespace App.Tests.MainScene;

/// <summary>
/// The whole app, headless on a manual clock, started as the composition starts it: splash, authentication, and
/// the routing of the signed-in, verified account into the main scene, whose first refresh has ended. The backend
/// is a recording server on 127.0.0.1 that answers the reads from <see cref="InitialAccount"/>.
/// </summary>
public abstract class MainSceneTest(MainSceneIdentity identity) : IClassFixture<MainSceneIdentity>, IAsyncLifetime
{
    // Begun here, in the constructor: what the async set-up makes current (runtime, identity default, backend
    // address) must stay this test's when the set-up returns.
    protected AmbientScope Scope { get; } = AmbientScope.Begin();

    public const string UserDataPath = "/api/v1/user/data";
    public const string DepositAddressPath = "/api/v1/transaction/getToWalletAddress";
    public const string ExchangeRatePath = "/api/v1/transaction/getExchangeRate";
    public const string RateHistoryPath = "/api/v1/transaction/getRateHistory";
    public const string SellTogglePath = "/api/v1/user/SellToggle";
    public const string SetFromAddressPath = "/api/v1/user/setFromAddress";
    public const string WithdrawPath = "/api/v1/user/withdraw";

    public const string DepositAddress = "TVj7RNVHy6thbM7BWdSe9G6gXwKhjhdNZS";
    public const string UserWallet = "TLa2f6VPqDgRE67v1736s7bJ8Ray5wYjU7";

    // Bounds a wait for replies of the loopback servers; the manual clock does not move meanwhile.

    private readonly string _device = Path.Combine(Path.GetTempPath(), "usdtseller-app-tests", "device-" + Guid.NewGuid().ToString("N"));
    private RecordingHttpServer? _server;
    private AppTestFixture? _app;
    private UiDriver? _driver;

    protected RecordingHttpServer Server => _server!;

    protected AppTestFixture App => _app!;

    protected UiDriver Driver => _driver!;

    protected MemoryClipboard Clipboard { get; } = new();

    protected MainHandler Hub => MainHandler.Instance;

    protected string SceneName => App.Runtime.Scenes.ActiveScene.Name;

    protected IReadOnlyList<Toast> Toasts => Driver.Toasts;

    /// <summary>The account the backend answers with from the start.</summary>
    protected virtual AccountReply InitialAccount => new() { Usdt = 12.5m };

    /// <summary>The window's size in pixels, from the start.</summary>
    protected virtual Vector2 ScreenPixels => new(540, 960);

    /// <summary>The exchange rate the backend answers with; null answers the read with a server error.</summary>
    protected virtual string? InitialRate => "83.25";

    /// <summary>The rate history the backend answers with: none by default, so the wallet page shows no chart.</summary>
    protected virtual string InitialRateHistory => "[]";

    /// <summary>When set, the first refresh's account read is answered with a server error, so no data arrives.</summary>
    protected virtual bool FirstReadFails => false;

    public async Task InitializeAsync()
    {
        _server = await RecordingHttpServer.StartAsync();
        if (FirstReadFails)
        {
            Server.Answer(UserDataPath, 500, "{\"error\":\"unavailable\"}");
        }
        else
        {
            AnswerAccount(InitialAccount);
        }

        Server.Answer(DepositAddressPath, 200, "\"" + DepositAddress + "\"");
        Server.Answer(ExchangeRatePath, InitialRate is null ? 500 : 200, InitialRate ?? "");
        Server.Answer(RateHistoryPath, 200, InitialRateHistory);

        await identity.SignInOnDeviceAsync(_device);
        IdentityApp.Configure(identity.OptionsFor(_device));
        BackendAddress.Use(Server.BaseAddress);
        _app = new AppTestFixture();
        App.Runtime.Services.Add<IClipboard>(Clipboard);
        _driver = new UiDriver(App.Runtime, App.Clock);
        Driver.Ui.ScreenSize = ScreenPixels;
        AppScenes.RegisterAll(App.Runtime);

        App.Runtime.Scenes.Load(Constants.SceneName.Splash);
        Driver.Step();
        Driver.Step();
        Driver.StepFor(2.1);
        Settle(() => SceneName == Constants.SceneName.Main && App.Infos.Contains("Getting userdata from backend completed"), "the main scene's first account read");
        if (!FirstReadFails)
        {
            Settle(() => App.Infos.Contains("Getting exchange rate request completed"), "the first refresh");
            if (InitialRate is not null)
            {
                Settle(() => App.Infos.Contains("Getting rate history request completed"), "the first refresh's rate history");
            }
        }

        Driver.Step();
    }

    public async Task DisposeAsync()
    {
        _app?.Dispose();
        if (_server is not null)
        {
            await _server.DisposeAsync();
        }

        try
        {
            Directory.Delete(_device, recursive: true);
        }
        catch (IOException)
        {
            // Gone already, or held by a late writer: left to the system's cleaning of temporary files.
        }
    }

    protected void AnswerAccount(AccountReply account) => Server.Answer(UserDataPath, 200, account.Json());

    /// <summary>Runs frames without moving the clock until <paramref name="done"/> holds; replies arrive on other threads.</summary>
    protected void Settle(Func<bool> done, string what) =>
        Settling.Until(Driver, done, () => $"Gave up waiting for {what}. Scene '{SceneName}'; shown: {string.Join(" | ", Driver.VisibleTexts())}; "
            + $"log: {string.Join(" | ", App.Log.Lines.Select(l => l.Message))}");

    /// <summary>A refresh of the hub as the periodic loop runs it, waited for to its end.</summary>
    protected void Refresh()
    {
        var ended = false;
        Hub.Fetch(() => ended = true, () => ended = true);
        Settle(() => ended, "a refresh");
    }

    /// <summary>Waits until a request has logged its completion line <paramref name="count"/> times and its reply has been handled.</summary>
    protected void SettleReply(string completionLine, int count = 1)
    {
        Settle(() => App.Infos.Count(line => line == completionLine) >= count, $"'{completionLine}'");
        Driver.Step();
    }

    /// <summary>Taps a control and lets a popup's show or hide animation run to its end.</summary>
    protected void TapAndSettle(string textOrName)
    {
        Driver.Tap(textOrName);
        Driver.StepFor(0.3);
    }

    protected T Component<T>()
        where T : class
    {
        foreach (var root in App.Runtime.Scenes.ActiveScene.Roots)
        {
            if (root.GetComponentInChildren<T>(includeInactive: true) is { } found)
            {
                return found;
            }
        }

        throw new InvalidOperationException($"The scene has no {typeof(T).Name}.");
    }

    protected GameObject Object(string name) =>
        App.Runtime.Scenes.ActiveScene.Roots.Select(root => root.Name == name ? root : root.Find(name)).FirstOrDefault(o => o is not null)
        ?? throw new InvalidOperationException($"The scene has no object '{name}'.");

    /// <summary>The listeners of the hub's data event that belong to <paramref name="owner"/>.</summary>
    protected int SubscriptionsOf(object owner)
    {
        var field = typeof(MainHandler).GetField(nameof(MainHandler.OnNewDataFetched), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic);
        var listeners = (Delegate?)field!.GetValue(Hub);
        return listeners?.GetInvocationList().Count(d => ReferenceEquals(d.Target, owner)) ?? 0;
    }
}
