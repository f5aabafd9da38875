using System.Text.Json.Nodes;
using App.History;
using App.Session;
using App.Shell;
using App.Tests.Session;
using App.Tests.Support;
using Engine.Core;
using Engine.Services;
using Engine.UI;
using Engine.UI.Automation;
using UsdtSeller.Platform;

namespace App.Tests.History;

/// <summary>
/// The real main scene with the hub and audio manager placed as the splash scene places them, the user signed in,
/// the backend a recording server that answers the account record the test gives, and the device's zone 5:30 ahead
/// of UTC. <see cref="Open"/> loads the scene, waits for the first refresh and taps the History tab.
/// </summary>
[Collection(SessionCollection.Name)]
public abstract class HistoryScene(SignedInIdentity identity) : IAsyncLifetime
{
    // Begun here, in the constructor: what the async set-up makes current (runtime, identity default, backend
    // address) must stay this test's when the set-up returns.
    protected AmbientScope Scope { get; } = AmbientScope.Begin();

    public const string DataPath = "/api/v1/user/data";
    public const string ClearPath = "/api/v1/user/clearTransfers";
    public const string StatementPath = "/api/v1/user/transfers";

    private static readonly TimeZoneInfo IndiaLike =
        TimeZoneInfo.CreateCustomTimeZone("UTC+05:30 test", TimeSpan.FromMinutes(330), "UTC+05:30 test", "UTC+05:30 test");

    private RecordingHttpServer? _server;
    private AppTestFixture? _app;

    protected AppTestFixture App => _app!;

    protected RecordingHttpServer Server => _server!;

    protected UiDriver Driver { get; private set; } = null!;

    protected MainHandler Hub { get; private set; } = null!;

    protected HistoryWindow Window { get; private set; } = null!;

    protected int Refreshes { get; private set; }

    protected MemoryClipboard Clipboard { get; } = new();

    /// <summary>Where this test's statements are saved, standing in for the Downloads folder.</summary>
    protected string StatementFolder { get; } = Directory.CreateTempSubdirectory("usdtseller-statements-").FullName;

    protected bool DotShown => Driver.IsVisible("RedDot");

    protected bool NoneTextShown => Driver.IsVisible("No transfers yet");

    protected bool ClearButtonShown => Driver.IsVisible("Clear history");

    public async Task InitializeAsync()
    {
        await identity.EnsureSignedInAsync();
        _server = await RecordingHttpServer.StartAsync();
        BackendAddress.Use(_server.BaseAddress);
        _server.Answer("/api/v1/transaction/getToWalletAddress", 200, "\"TDEPOSIT\"");
        _server.Answer("/api/v1/transaction/getExchangeRate", 200, "\"88.5\"");
        _app = new AppTestFixture();
        App.Runtime.Services.Add(IndiaLike);
        App.Runtime.Services.Add<IClipboard>(Clipboard);
        App.Runtime.Services.Add(new global::App.History.StatementFolder(StatementFolder));
        Driver = new UiDriver(App.Runtime, App.Clock);

        var hubObject = new GameObject("MainHandler");
        hubObject.SetActive(false);
        Hub = hubObject.AddComponent<MainHandler>();
        new GameObject("FirebaseHandler", hubObject).AddComponent<FirebaseHandler>().auth = identity.Auth;
        hubObject.SetActive(true);
        new GameObject("AudioManager").AddComponent<AudioManager>().clips = Clips.CreateDefault();
        Hub.OnNewDataFetched += () => Refreshes++;
    }

    public async Task DisposeAsync()
    {
        _app?.Dispose();
        if (_server is not null)
        {
            await _server.DisposeAsync();
        }

        Directory.Delete(StatementFolder, recursive: true);
    }

    /// <summary>Taps "Clear history" and, in the question that follows, clears without exporting.</summary>
    protected void ClearWithoutExport()
    {
        Driver.Tap("Clear history");
        Driver.StepFor(0.3);
        Driver.Tap("Clear without export");
    }

    /// <summary>Answers the account record with these transfers from now on.</summary>
    protected void Answer(params JsonObject[] transfers) => Server.Answer(DataPath, 200, Account(transfers));

    protected void Open()
    {
        LoadMainScene();
        WaitForRefresh(0);
        Driver.Tap("HistoryNavItem");
        Window = App.Runtime.Scenes.FindFirstActive<HistoryWindow>()
            ?? throw new InvalidOperationException("The history page is not shown.");
    }

    protected void LoadMainScene()
    {
        App.Runtime.Scenes.Register(Constants.SceneName.Main, global::App.Scenes.MainScene.Build);
        App.Runtime.Scenes.Load(Constants.SceneName.Main);
        Driver.Step();
    }

    /// <summary>Lets the 60-second pause of the refresh loop pass and waits for the refresh it starts.</summary>
    protected void NextRefresh()
    {
        var seen = Refreshes;
        Driver.StepFor(60.1);
        WaitForRefresh(seen);
    }

    protected HistoryItem Slot(int index) => Window.historyItems[index];

    protected bool[] ShownSlots(int count) => [.. Window.historyItems.Take(count).Select(s => s.GameObject.ActiveSelf)];

    protected static JsonObject Transfer(string? type, bool result = true, string? amount = "25", string? message = null, string time = "2024-01-05T18:30:00Z")
    {
        var transfer = new JsonObject { ["result"] = result, ["Time"] = time };
        if (type is not null)
        {
            transfer["Type"] = type;
        }

        if (amount is not null)
        {
            transfer["Amount"] = amount;
        }

        if (message is not null)
        {
            transfer["Message"] = message;
        }

        return transfer;
    }

    private static string Account(JsonObject[] transfers) => new JsonObject
    {
        ["_id"] = "acc-1",
        ["useremail"] = SignedInIdentity.Email,
        ["USDT"] = 10,
        ["UPIids"] = new JsonArray(),
        ["BankAccounts"] = new JsonArray(),
        ["Transfers"] = new JsonArray([.. transfers]),
    }.ToJsonString();

    private void WaitForRefresh(int seen) => App.StepUntil(() => Refreshes > seen);
}
