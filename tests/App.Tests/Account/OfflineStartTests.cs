using App.Session;
using App.Shell;
using App.Tests.Account.Support;
using App.Tests.MainScene;
using App.Tests.Support;
using Engine.Services;

namespace App.Tests.Account;

// A verified user who starts the app without a connection: the session file's last known flag takes them to the
// main scene, which says once that it is offline and tries again without a word until the network is back.
public sealed class OfflineStartTests(IdentityServiceHost service) : IClassFixture<IdentityServiceHost>, IAsyncLifetime
{
    private const string UserDataPath = "/api/v1/user/data";

    private readonly List<HttpTransport> _transports = [];
    private AppHarness _app = new(service);
    private RecordingHttpServer? _backend;
    private string _email = "";

    private RecordingHttpServer Backend => _backend!;

    public async Task InitializeAsync()
    {
        _backend = await RecordingHttpServer.StartAsync();
        BackendAddress.Use(Backend.BaseAddress);
        _email = await _app.SeedSignedInAsync(verified: true, mailed: false);
        Backend.Answer(UserDataPath, 200, new AccountReply { Email = _email, Usdt = 12.5m }.Json());
        Backend.Answer("/api/v1/transaction/getToWalletAddress", 200, "\"TVj7RNVHy6thbM7BWdSe9G6gXwKhjhdNZS\"");
        Backend.Answer("/api/v1/transaction/getExchangeRate", 200, "83.25");

        // An earlier run, online, learned that the address is verified.
        ReachTheBackend();
        _app.StartAndRoute(() => _app.SceneName == Constants.SceneName.Main, "the main scene");
        _app.Settle(() => Backend.RequestsTo(UserDataPath).Count == 1, "the first refresh");
        var dataPath = _app.DataPath;
        _app.KeepData = true;
        _app.Dispose();
        _app = new AppHarness(service, dataPath);
        ReachTheBackend();
    }

    public async Task DisposeAsync()
    {
        var dataPath = _app.DataPath;
        _app.Dispose();
        TestFolders.Delete(dataPath);
        _transports.ForEach(t => t.Dispose());
        await Backend.DisposeAsync();
    }

    [Fact]
    public void AVerifiedUserStartingOfflineSeesTheMainSceneOneOfflineToastAndQuietRetriesUntilTheNetworkIsBack()
    {
        _app.Network.Offline = true;

        _app.StartAndRoute(() => _app.SceneName == Constants.SceneName.Main, "the main scene");
        _app.Driver.Step();
        Assert.True(_app.Client.StartedOffline);
        Assert.True(_app.Client.auth!.CurrentUser!.IsEmailVerified);

        // Three more tries, each ten seconds after the last one failed at the identity service, before any backend request.
        _app.Settle(() => FailedTokenCalls() == 1, "the first try");
        for (var attempt = 2; attempt <= 4; attempt++)
        {
            _app.Driver.StepFor(9.9);
            Assert.Equal(attempt - 1, Tries());
            for (var frame = 0; frame < 12 && Tries() < attempt; frame++)
            {
                _app.Driver.Step();
            }

            Assert.Equal(attempt, Tries());
            _app.Settle(() => FailedTokenCalls() == attempt, $"try {attempt} to fail");
        }

        Assert.Equal([DataFetcher.OfflineMessage], _app.Toasts);
        Assert.Empty(Backend.RequestsTo(UserDataPath).Skip(1));

        _app.Network.Offline = false;
        _app.Driver.StepFor(10.1);
        _app.Settle(() => !_app.Client.StartedOffline, "a refresh that gets through");
        _app.Driver.Step();
        Assert.NotNull(MainHandler.Instance.UserData);
        Assert.True(_app.Driver.IsVisible(_email));
        Assert.Equal([DataFetcher.OfflineMessage], _app.Toasts);

        // Back on the usual pace: nothing for a minute after the refresh that got through.
        var reads = Backend.RequestsTo(UserDataPath).Count;
        _app.Driver.StepFor(59);
        Assert.Equal(reads, Backend.RequestsTo(UserDataPath).Count);
        _app.Driver.StepFor(1.1);
        _app.Settle(() => Backend.RequestsTo(UserDataPath).Count == reads + 1, "the next refresh");
    }

    [Fact]
    public void AnOnlineStartSaysItIsLoadingAndNothingAboutBeingOffline()
    {
        _app.StartAndRoute(() => _app.SceneName == Constants.SceneName.Main, "the main scene");
        _app.Driver.Step();

        Assert.False(_app.Client.StartedOffline);
        Assert.Equal(["Loading data..."], _app.Toasts);
    }

    // As the composition does: the backend's replies go through one transport whose Date headers reach the trusted clock.
    private void ReachTheBackend()
    {
        var http = _app.Runtime.Services.Add(new HttpTransport(_app.Runtime.MainThread));
        http.DateReceived += _app.TrustedClock.TakeServerTime;
        _transports.Add(http);
    }

    private int Tries() => _app.Infos.Count(line => line == "Getting userdata from backend");

    private int FailedTokenCalls() => _app.Errors.Count(e => e.StartsWith("Error: ", StringComparison.Ordinal) && e.Contains("network", StringComparison.OrdinalIgnoreCase));
}
