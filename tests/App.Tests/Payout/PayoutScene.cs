using App.Scenes;
using App.Session;
using App.Shell;
using App.Tests.Support;
using App.Widgets;
using Engine.Core;
using Engine.UI.Automation;
using Identity;

namespace App.Tests.Payout;

/// <summary>
/// The real main scene against a recording backend on 127.0.0.1: the hub with its backend client for the signed-in
/// user, the refresh that brings the account record the test serves, and a driver that taps through the pages.
/// </summary>
public sealed class PayoutScene : IAsyncDisposable
{
    public const string UserApi = "/api/v1/user";

    private PayoutScene(SignedInUser user, RecordingHttpServer server)
    {
        User = user;
        Server = server;
        Ui = new UiDriver(App.Runtime, App.Clock);
        BackendAddress.Use(server.BaseAddress);
        AppScenes.RegisterAll(App.Runtime);

        // The account side's start-up takes the kit's default instance when that is usable, and would route by
        // whoever another test left signed in there; one without an API key leaves this test's user in place.
        IdentityApp.Configure(new IdentityOptions { DataDirectory = App.DataPath });

        // Placed as the splash scene places it, with the client already started for the signed-in user.
        var hubObject = new GameObject("MainHandler");
        hubObject.SetActive(false);
        Hub = hubObject.AddComponent<MainHandler>();
        var client = new GameObject("FirebaseHandler", hubObject).AddComponent<FirebaseHandler>();
        client.isFirebaseInited = true;
        client.auth = user.Auth;
        hubObject.SetActive(true);
    }

    public AppTestFixture App { get; } = new();

    public SignedInUser User { get; }

    public RecordingHttpServer Server { get; }

    public UiDriver Ui { get; }

    public MainHandler Hub { get; }

    public IEnumerable<string> Toasts => Ui.Toasts.Select(t => t.Text);

    public static async Task<PayoutScene> StartAsync(SignedInUser user) => new(user, await RecordingHttpServer.StartAsync());

    /// <summary>Serves <paramref name="record"/> as the account, loads the main scene, waits for the first refresh, opens the tab.</summary>
    public void Open(string tabCaption, string record)
    {
        Server.Answer(UserApi + "/data", 200, record);
        Server.Answer("/api/v1/transaction/getToWalletAddress", 200, "\"TDepositAddress\"");
        Server.Answer("/api/v1/transaction/getExchangeRate", 200, "83.25");
        var fetched = false;
        Hub.OnNewDataFetched += () => fetched = true;
        App.Runtime.Scenes.Load(Constants.SceneName.Main);
        App.StepUntil(() => fetched);
        Ui.Tap(tabCaption);
        Ui.StepFor(0.5);
        App.Toasts.ClearHistory();
    }

    public IReadOnlyList<RecordedRequest> Sent(string endpoint) => Server.RequestsTo(UserApi + endpoint);

    /// <summary>Runs frames until the toast has been shown; the reply comes from a real server.</summary>
    public void WaitForToast(string text) => App.StepUntil(() => Toasts.Contains(text));

    public T Page<T>()
        where T : Component => App.Runtime.Scenes.ActiveScene.Roots.Select(r => r.GetComponentInChildren<T>()).First(c => c is not null)!;

    public async ValueTask DisposeAsync()
    {
        App.Dispose();
        await Server.DisposeAsync();
    }
}
