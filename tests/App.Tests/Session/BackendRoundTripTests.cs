/*
 * Drives the hub and client through whole round trips against a backend started on a fresh
 * temporary directory for each test. The order in InitializeAsync matters: the running backend's
 * address feeds both the identity configuration and BackendAddress, and the app fixture is made
 * after both. The tests place the hub themselves, start operations through Ends and use
 * VerifyAddressAsync to turn the new user into a verified one. DisposeAsync takes down the app
 * before the backend it talks to, and deletes the directory last.
 */
using App.Session;
using App.Tests.Support;
using Backend;
using Identity;
using TestSupport;
using UsdtSeller.Platform;

namespace App.Tests.Session;

// The real backend with its identity service in one host on loopback: the requests as the client sends them are
// accepted, which shows that the ID token and the "_id" field agree.
public sealed class BackendRoundTripTests : IAsyncLifetime
{
    // Begun here, in the constructor: what the async set-up makes current (runtime, identity default, backend
    // address) must stay this test's when the set-up returns.
    private AmbientScope Scope { get; } = AmbientScope.Begin();

    private const string DepositAddress = "TR7NHqjeKQxGTCi8q8ZY4pL8otSzgjLj6t";

    /// <summary>
    /// The new GUID gives each test instance its own directory, so no backend data or identity
    /// files carry over.
    /// </summary>
    private readonly string _directory = Path.Combine(Path.GetTempPath(), "usdtseller-app-tests", "roundtrip-" + Guid.NewGuid().ToString("N"));
    private RunningBackend? _backend;
    private AppTestFixture? _app;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(_directory);
        _backend = await BackendHost.StartAsync(new BackendHostOptions
        {
            DataDirectory = Path.Combine(_directory, "backend"),
            Settings = new Dictionary<string, string?>
            {
                ["Workers:Enabled"] = "false",
                ["Logging:LogLevel:Default"] = "Warning",
                ["Identity:PasswordHashIterations"] = TestPasswordHash.Iterations.ToString(System.Globalization.CultureInfo.InvariantCulture),
            },
        });
        // Set before a client reads them: the first test expects this address back, and 88.5m as
        // the text "88.5".
        await _backend.Operator.SetDepositAddressAsync(DepositAddress);
        await _backend.Operator.SetExchangeRateAsync(88.5m);
        // Authority yields host and port without the scheme, in the form localhost:5000.
        IdentityApp.Configure(new IdentityOptions
        {
            ApiKey = "usdtseller-local-key",
            ProjectId = "usdtseller-local",
            EmulatorHost = new Uri(_backend.BaseAddress).Authority,
            DataDirectory = Path.Combine(_directory, "kit"),
        });
        // Creating the account also signs it in, which is why the tests can read CurrentUser at
        // once. Its email address is still unverified.
        await IdentityAuth.DefaultInstance.CreateUserWithEmailAndPasswordAsync("roundtrip@example.com", SignedInIdentity.Password);
        BackendAddress.Use(_backend.BaseAddress);
        _app = new AppTestFixture();
    }

    public async Task DisposeAsync()
    {
        _app?.Dispose();
        if (_backend is not null)
        {
            await _backend.DisposeAsync();
        }

        try
        {
            Directory.Delete(_directory, recursive: true);
        }
        catch (IOException)
        {
            // Left to the system's cleaning of temporary files.
        }
    }

    [Fact]
    public async Task TheBackendAcceptsTheClientsRequestsAndTheHubHoldsItsAnswers()
    {
        var (hub, client) = TestHub.Place(IdentityAuth.DefaultInstance);
        var user = IdentityAuth.DefaultInstance.CurrentUser!;
        await VerifyAddressAsync(user);

        Assert.True(Ends(hub.Fetch));
        Assert.Equal((user.UserId, "roundtrip@example.com"), (hub.UserData!.ID, hub.UserData.Email));
        Assert.Equal((DepositAddress, "88.5"), (hub.WalletAddress, hub.ExchangeRate));

        Assert.True(Ends((fail, success) => client.AddUpi("roundtrip@okaxis", fail, success)));
        // The record is read again after the change, so the list checked below comes from the
        // backend's answer.
        Assert.True(Ends(client.SetUserData));
        Assert.Equal(["roundtrip@okaxis"], hub.UserData.UPIids!);
    }

    [Fact]
    public async Task BeforeVerificationTheRecordLoadsButAChangeIsRefusedAndTheFirstChangeAfterTheReloadIsServed()
    {
        var (hub, client) = TestHub.Place(IdentityAuth.DefaultInstance);
        var user = IdentityAuth.DefaultInstance.CurrentUser!;

        Assert.True(Ends(hub.Fetch));
        Assert.False(Ends((fail, success) => client.AddUpi("early@okaxis", fail, success)));
        await VerifyAddressAsync(user);
        Assert.True(Ends((fail, success) => client.AddUpi("roundtrip@okaxis", fail, success)));
        Assert.True(Ends(client.SetUserData));

        // Only the second id is present, so the refused "early@okaxis" left nothing behind.
        Assert.Equal(["roundtrip@okaxis"], hub.UserData!.UPIids!);
    }

    // As the verification screen does: the link is followed, then the reload finds the address verified.
    private async Task VerifyAddressAsync(IdentityUser user)
    {
        await user.SendEmailVerificationAsync();
        // Applies the newest link for this address, so one must have been sent first.
        Assert.True(await _backend!.Operator.ApplyLatestVerificationLinkAsync(user.Email));
        await user.ReloadAsync();
        Assert.True(user.IsEmailVerified);
    }

    /// <summary>
    /// The flag stays null until a callback runs, which is what StepUntil waits for; then true
    /// means success and false means failure.
    /// </summary>
    private bool Ends(Action<Action, Action> operation)
    {
        bool? succeeded = null;
        operation(() => succeeded = false, () => succeeded = true);
        _app!.StepUntil(() => succeeded is not null);
        return succeeded!.Value;
    }
}
