/*
 * Drives a main-scene history through refreshes against a fake window and a recording notifier,
 * and checks which new transfers raise a notification and are counted in the window title. Each
 * test sets the next reply with Answer, lets NextRefresh fetch it, and reads the two fakes
 * afterwards. What matters is the order of Leave, Return and the refresh, since the same reply is
 * silent or announced depending on whether the window is away.
 */
using App.History;
using App.Tests.Support;
using Engine.Services;

namespace App.Tests.History;

/// <summary>A refresh that brings a new transfer while the window is in the background notifies and counts it in the title.</summary>
public sealed class TransferNotifierTests(SignedInIdentity identity) : HistoryScene(identity)
{
    private readonly FakeAppWindow _window = new();
    private readonly RecordingNotifier _notifier = new();

    /// <summary>
    /// The fakes are registered before Open, so they are already in the services when the scene is
    /// built.
    /// </summary>
    private void OpenWithWindow()
    {
        App.Runtime.Services.Add<IAppWindow>(_window);
        App.Runtime.Services.Add<IDesktopNotifier>(_notifier);
        Open();
    }

    [Fact]
    public void NewTransfersInTheBackgroundNotifyAndCountInTheTitleUntilTheWindowIsBack()
    {
        Answer(Transfer("Deposit", amount: "30"));
        OpenWithWindow();
        _window.Leave();

        Answer(Transfer("Sell", amount: "10", time: "2024-01-05T18:31:00Z"), Transfer("Deposit", amount: "30"));
        NextRefresh();
        var afterOne = _window.Title;
        // Two of these four are new since the last refresh. The title adds them to the one already
        // counted, giving 3, while the notification sums up only the new two.
        Answer(
            Transfer("Withdraw", amount: "5", time: "2024-01-05T18:33:00Z"),
            Transfer("Sell", amount: "10", time: "2024-01-05T18:32:00Z"),
            Transfer("Sell", amount: "10", time: "2024-01-05T18:31:00Z"),
            Transfer("Deposit", amount: "30"));
        NextRefresh();
        var afterThree = _window.Title;
        _window.Return();

        Assert.Equal(
            [
                (TransferNotifier.AppName, "10 USDT Sold", "You will receive the equivalent amount in INR in your payment method"),
                (TransferNotifier.AppName, "2 new transfers", "Withdraw Successful, 10 USDT Sold"),
            ],
            _notifier.Shown);
        Assert.Equal("(1) USDT Seller", afterOne);
        Assert.Equal("(3) USDT Seller", afterThree);
        Assert.Equal("USDT Seller", _window.Title);
    }

    [Fact]
    public void NothingIsRaisedForTheFirstRecordWhileFocusedOrForAHistoryThatComesBack()
    {
        // The window is away before the first reply arrives, so silence here comes from it being
        // the first record, not from focus.
        Answer(Transfer("Sell", amount: "10"), Transfer("Deposit", amount: "30"));
        _window.Leave();
        OpenWithWindow();

        _window.Return();
        Answer(Transfer("Sell", amount: "7", time: "2024-01-05T19:00:00Z"), Transfer("Sell", amount: "10"), Transfer("Deposit", amount: "30"));
        NextRefresh();
        ClearWithoutExport();
        _window.Leave();
        NextRefresh();

        Assert.Empty(_notifier.Shown);
        Assert.Equal("USDT Seller", _window.Title);
    }

    [Fact]
    public void TwoEqualSalesInOneSecondAreTwoTransfers()
    {
        Answer();
        OpenWithWindow();
        _window.Leave();

        // Both sales are equal in every field, so matching by content alone would count one
        // instead of two.
        Answer(Transfer("Sell", amount: "10"), Transfer("Sell", amount: "10"));
        NextRefresh();

        Assert.Equal("2 new transfers", Assert.Single(_notifier.Shown).Summary);
        Assert.Equal("(2) USDT Seller", _window.Title);
    }

    [Fact]
    public void LeavingTheMainSceneGivesTheTitleBack()
    {
        Answer();
        OpenWithWindow();
        _window.Leave();
        Answer(Transfer("Sell", amount: "10"));
        NextRefresh();
        Assert.Equal("(1) USDT Seller", _window.Title);

        // The window is still away here, so only the change of scene can reset the title.
        App.Runtime.Scenes.Register("Empty", _ => { });
        App.Runtime.Scenes.Load("Empty");
        Driver.Step();

        Assert.Equal("USDT Seller", _window.Title);
    }
}
