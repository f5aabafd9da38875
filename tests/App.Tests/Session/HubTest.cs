using App.Session;
using App.Tests.Support;
using UsdtSeller.Platform;

namespace App.Tests.Session;

/// <summary>
/// A test with the hub and its client placed as the splash scene places them, the user signed in, and the backend address pointing at a recording server.
/// </summary>
[Collection(SessionCollection.Name)]
public abstract class HubTest(SignedInIdentity identity) : IAsyncLifetime
{
    // Begun here, in the constructor: what the async set-up makes current (runtime, identity default, backend
    // address) must stay this test's when the set-up returns.
    protected AmbientScope Scope { get; } = AmbientScope.Begin();

    private RecordingHttpServer? _server;
    private AppTestFixture? _app;

    public enum Ended
    {
        Fail,
        Success,
    }

    protected SignedInIdentity Identity { get; } = identity;

    protected AppTestFixture App => _app!;

    protected RecordingHttpServer Server => _server!;

    protected MainHandler Hub { get; private set; } = null!;

    protected FirebaseHandler Client { get; private set; } = null!;

    public virtual async Task InitializeAsync()
    {
        await Identity.EnsureSignedInAsync();
        _server = await RecordingHttpServer.StartAsync();
        BackendAddress.Use(_server.BaseAddress);
        _app = new AppTestFixture();
        (Hub, Client) = TestHub.Place(Identity.Auth);
    }

    public async Task DisposeAsync()
    {
        _app?.Dispose();
        if (_server is not null)
        {
            await _server.DisposeAsync();
        }
    }

    /// <summary>Starts an operation, runs frames until a callback runs, then a few more, and checks that exactly one ran.</summary>
    protected Ended Run(Action<Action, Action> operation)
    {
        var fails = 0;
        var successes = 0;
        operation(() => fails++, () => successes++);
        App.StepUntil(() => fails + successes > 0);
        App.Step();
        App.Step();
        Assert.Equal(1, fails + successes);
        return successes == 1 ? Ended.Success : Ended.Fail;
    }

    /// <summary>Starts the named backend operation of the client with fixed arguments.</summary>
    protected void Start(string operation, Action fail, Action success)
    {
        switch (operation)
        {
            case "SetUserData": Client.SetUserData(fail, success); break;
            case "SetWalletData": Client.SetWalletData(fail, success); break;
            case "SetExchangeRate": Client.SetExchangeRate(fail, success); break;
            case "AddUpi": Client.AddUpi("asha+rao@okaxis", fail, success); break;
            case "DeleteUpi": Client.DeleteUpi("asha+rao@okaxis", fail, success); break;
            case "Enableupi": Client.Enableupi("asha+rao@okaxis", fail, success); break;
            case "AddUserWallet": Client.AddUserWallet("TXYZ1234", fail, success); break;
            case "AddBank": Client.AddBank("Asha Rao & Sons", "00112233", "State Bank", "SBIN0000001", "Savings", fail, success); break;
            case "EnableBank": Client.EnableBank("00112233", fail, success); break;
            case "RemoveBank": Client.RemoveBank("00112233", fail, success); break;
            case "SellToggle": Client.SellToggle(fail, success); break;
            case "ClearTransfers": Client.ClearTransfers(fail, success); break;
            case "Withdraw": Client.Withdraw("TDEST5678", 12.5m, fail, success); break;
            default: throw new ArgumentOutOfRangeException(nameof(operation), operation, "not an operation");
        }
    }

    protected static UserData Account(params BankAccount[] banks) => new()
    {
        ID = "acc-1",
        Email = SignedInIdentity.Email,
        UPIids = ["seller@okaxis"],
        BankAccounts = [.. banks],
        Transfers = [],
    };

    protected static BankAccount Bank(string number, bool enabled = false) => new()
    {
        AccountNumber = number,
        AccountHolder = "Asha Rao",
        BankName = "State Bank",
        AccountType = "Savings",
        IFSC = "SBIN0000001",
        Enabled = enabled,
    };
}
