/*
 * Drives the wallet screen with simulated taps and checks its captions, its toasts and the sell
 * toggle requests that reach a test server. A test describes an account, ShowWallet loads it and
 * opens the screen, and the test then taps, lets the reply settle and compares. A held or failing
 * reply has to be arranged before the tap that triggers it. The second class opens the same screen
 * with no exchange rate known.
 */
using App.Tests.MainScene;
using App.Wallet;
using Engine.UI;

namespace App.Tests.Wallet;

public sealed class WalletWindowTests(MainSceneIdentity identity) : MainSceneTest(identity)
{
    private const string NoPayoutMethod = "Please activate any upi id or bank account to start selling";

    /// <summary>
    /// Each flag in banks is one account's enabled state. One enabled method of either kind is
    /// enough: an empty UPI id with banks {false, true} may start, while null with {false, false}
    /// may not.
    /// </summary>
    [Theory]
    [InlineData("seller@okaxis", new bool[0], true)]
    [InlineData("seller@okaxis", new[] { false }, true)]
    [InlineData("", new[] { false, true }, true)]
    [InlineData(null, new[] { true }, true)]
    [InlineData("", new bool[0], false)]
    [InlineData(null, new[] { false, false }, false)]
    public void StartingNeedsAnEnabledUpiIdOrBankAccount(string? enabledUpi, bool[] banks, bool sent)
    {
        ShowWallet(new AccountReply { Usdt = 12.5m, EnabledUpi = enabledUpi, Banks = banks });

        Driver.Tap("Start");

        if (sent)
        {
            SettleReply("Sell toggle request completed");
            Assert.Equal("True", Server.RequestsTo(SellTogglePath).Single().Field("toggle"));
            Assert.DoesNotContain(Toasts, t => t.Text == NoPayoutMethod);
        }
        else
        {
            // A refusal has no reply to wait for, so time is run on to let a wrongly sent request
            // show up.
            Driver.StepFor(0.2);
            Assert.Empty(Server.RequestsTo(SellTogglePath));
            var refusal = Assert.Single(Toasts, t => t.Text == NoPayoutMethod);
            Assert.Equal(8f, refusal.Seconds);
            // An overlay left on after a refusal would block the window.
            Assert.False(Component<WalletWindow>().touchDisabler!.ActiveSelf);
        }
    }

    [Fact]
    public void StoppingIsSentWithoutAPayoutMethodAndThenReadsStart()
    {
        // Neither a UPI id nor a bank is given, which would refuse a start but must not keep a
        // seller from stopping.
        var wallet = ShowWallet(new AccountReply { Usdt = 12.5m, Selling = true });

        Driver.Tap("Stop");
        SettleReply("Sell toggle request completed");

        Assert.Equal("False", Server.RequestsTo(SellTogglePath).Single().Field("toggle"));
        Assert.Equal("Start", wallet.buttonText!.Text);
        Assert.Equal("0", wallet.matching!.Text);
        Assert.Equal("12.5", wallet.balance!.Text);
    }

    [Theory]
    [InlineData(true, "12.5", "Stop")]
    [InlineData(false, "0", "Start")]
    public void TheAmountOnSaleIsTheBalanceWhileSelling(bool selling, string onSale, string caption)
    {
        var wallet = ShowWallet(new AccountReply { Usdt = 12.5m, Selling = selling });

        Assert.Equal("12.5", wallet.balance!.Text);
        Assert.Equal(onSale, wallet.matching!.Text);
        Assert.Equal(caption, wallet.buttonText!.Text);
    }

    [Fact]
    public void WhileTheSwitchRequestRunsAnOverlayWithASpinnerSwallowsTaps()
    {
        var wallet = ShowWallet(new AccountReply { Usdt = 5m, EnabledUpi = "seller@okaxis" });

        // The reply is held before the tap, so the overlay can be examined while the request is
        // still open.
        var release = Server.Hold(SellTogglePath);
        Driver.Tap("Start");
        Assert.True(wallet.touchDisabler!.ActiveSelf);
        Assert.NotNull(wallet.touchDisabler.GetComponentInChildren<Spinner>());
        // If this tap got through the overlay, the server would record a second request and the
        // Single check below would fail.
        Driver.Tap("SellButton");
        release();
        SettleReply("Sell toggle request completed");

        Assert.Single(Server.RequestsTo(SellTogglePath));
        Assert.False(wallet.touchDisabler.ActiveSelf);
        Assert.Equal("Stop", wallet.buttonText!.Text);
        Assert.Equal("5", wallet.matching!.Text);
    }

    [Fact]
    public void AFailedSwitchSaysSoThenGivesTheBackendsReasonAndChangesNothing()
    {
        var wallet = ShowWallet(new AccountReply { Usdt = 5m, EnabledUpi = "seller@okaxis" });
        Server.Answer(SellTogglePath, 500, "{\"error\":\"down\"}");
        // Earlier toasts are left out by counting them first, so the comparison covers just the
        // two new ones, in order.
        var before = Toasts.Count;

        Driver.Tap("Start");
        SettleReply("Sell toggle request completed");

        Assert.Equal(["Something went wrong", "down"], Toasts.Skip(before).Select(t => t.Text));
        Assert.False(Hub.UserData!.IsSellingStarted);
        Assert.Equal("Start", wallet.buttonText!.Text);
        Assert.False(wallet.touchDisabler!.ActiveSelf);
    }

    [Fact]
    public void TheRateLineAndTheRupeeEstimateFollowTheRate()
    {
        var wallet = ShowWallet(new AccountReply { Usdt = 12.5m });

        Assert.Equal("Real time exchange rates (INR/T) : 83.25", wallet.exchangeRate!.Text);
        Assert.True(wallet.inrEstimate!.GameObject.ActiveSelf);
        // 12.5 × 83.25 is 1040.625, and the half paisa is rounded up to 1,040.63.
        Assert.Equal("≈ ₹1,040.63 (indicative)", wallet.inrEstimate.Text);
    }

    /// <summary>
    /// The reply must be in place before Refresh, or the window would open on the previous account.
    /// </summary>
    private WalletWindow ShowWallet(AccountReply account)
    {
        AnswerAccount(account);
        Refresh();
        Driver.Tap("WalletNavItem");
        return Component<WalletWindow>();
    }
}

public sealed class WalletWithoutARateTests(MainSceneIdentity identity) : MainSceneTest(identity)
{
    protected override string? InitialRate => null;

    [Fact]
    public void TheRateLineEndsAfterTheColonAndNoEstimateIsShown()
    {
        Assert.Null(Hub.ExchangeRate);

        Driver.Tap("WalletNavItem");
        var wallet = Component<WalletWindow>();

        // The label keeps its trailing space when there is no rate to append.
        Assert.Equal("Real time exchange rates (INR/T) : ", wallet.exchangeRate!.Text);
        Assert.False(wallet.inrEstimate!.GameObject.ActiveSelf);
        Assert.Equal("12.5", wallet.balance!.Text);
    }
}
