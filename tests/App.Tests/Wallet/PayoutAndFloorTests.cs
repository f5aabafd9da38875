/*
 * Covers three parts of the wallet page that depend on the account record: the payout line, the
 * floor price field and the paused line. ShowWallet loads an account and opens the page; TypeFloor
 * then edits the field, and the save is followed to the server's request log, the newest toast and
 * the hub's record. The paused line is compared with the exchange rate the fake server answers.
 */
using App.Session;
using App.Tests.MainScene;
using App.Wallet;

namespace App.Tests.Wallet;

/// <summary>The wallet page says where the rupees go, keeps the seller's floor price and says when it pauses selling.</summary>
public sealed class PayoutAndFloorTests(MainSceneIdentity identity) : MainSceneTest(identity)
{
    private const string SetMinRatePath = "/api/v1/user/setMinRate";
    private const string FloorRefusal = "Enter a rate such as 88.50, or leave the field empty to sell at any rate";

    /// <summary>
    /// An enabled UPI address wins over the banks, even when a bank is switched on too. Null and
    /// the empty string both count as no UPI, and then a true entry in banks decides: { false, true
    /// } names the second bank's account.
    /// </summary>
    [Theory]
    [InlineData("seller@okaxis", new[] { true }, "Rupees go to: seller@okaxis")]
    [InlineData("seller@okaxis", new bool[0], "Rupees go to: seller@okaxis")]
    [InlineData("", new[] { false, true }, "Rupees go to: State Bank ••••2331")]
    [InlineData(null, new[] { false }, "No payout method is switched on")]
    [InlineData("", new bool[0], "No payout method is switched on")]
    public void PayoutLineNamesTheMethodTheBackendPays(string? enabledUpi, bool[] banks, string line)
    {
        var wallet = ShowWallet(new AccountReply { Usdt = 5m, EnabledUpi = enabledUpi, Banks = banks });

        Assert.Equal(line, wallet.payoutText!.Text);
        Assert.True(Driver.IsVisible(line));
    }

    /// <summary>
    /// The page follows the same choice as the line: UPI first, then a bank. With no method
    /// switched on the tap leads to the UPI page.
    /// </summary>
    [Theory]
    [InlineData(null, new[] { false }, "UpiPage")]
    [InlineData("seller@okaxis", new[] { true }, "UpiPage")]
    [InlineData("", new[] { true }, "BankPage")]
    public void TappingThePayoutLineOpensThePageOfTheMethod(string? enabledUpi, bool[] banks, string page)
    {
        ShowWallet(new AccountReply { Usdt = 5m, EnabledUpi = enabledUpi, Banks = banks });

        Driver.Tap("PayoutButton");
        Driver.Step();

        Assert.True(Object(page).ActiveInHierarchy);
        Assert.False(Object("WalletPage").ActiveInHierarchy);
    }

    /// <summary>
    /// Blanks and the rupee sign are stripped before sending, so " ₹88 " goes out as 88, while the
    /// toast shows two decimals. An empty field is a valid choice that removes the floor: it is
    /// sent as an empty minRate and kept as null.
    /// </summary>
    [Theory]
    [InlineData("90.5", "90.5", "Selling only at or above ₹90.50")]
    [InlineData(" ₹88 ", "88", "Selling only at or above ₹88.00")]
    [InlineData("", "", "Selling at any rate")]
    public void SavedFloorIsSentAndKeptInTheRecord(string typed, string sent, string toast)
    {
        var wallet = ShowWallet(new AccountReply { Usdt = 5m, MinRate = 70m });
        Server.Answer(SetMinRatePath, 200, "{\"message\":\"ok\"}");
        Assert.Equal("70.00", wallet.minRateInput!.Text);

        TypeFloor(typed);
        Driver.Tap("Save");
        SettleReply("Setting the floor price request completed");

        var request = Server.RequestsTo(SetMinRatePath).Single();
        // The sequences are compared in order, so _id has to come before minRate and no further
        // field may be sent.
        Assert.Equal(["_id", "minRate"], request.Form.Select(f => f.Key));
        Assert.Equal(sent, request.Field("minRate"));
        Assert.Equal(toast, Toasts[^1].Text);
        // The prepared account answer still says 70, so the new value in the record has to come
        // from the save itself.
        Assert.Equal(sent.Length == 0 ? null : decimal.Parse(sent, System.Globalization.CultureInfo.InvariantCulture), Hub.UserData!.MinRate);
        // The layer that blocks touches has to be off again once the reply is in, or the page
        // would stay unusable.
        Assert.False(wallet.touchDisabler!.ActiveSelf);
    }

    [Fact]
    public void EnterInTheFloorFieldSavesItAsTheButtonDoes()
    {
        ShowWallet(new AccountReply { Usdt = 5m });
        Server.Answer(SetMinRatePath, 200, "{\"message\":\"ok\"}");

        TypeFloor("91");
        Driver.Press(Engine.UI.Key.Enter);
        SettleReply("Setting the floor price request completed");

        Assert.Equal("91", Server.RequestsTo(SetMinRatePath).Single().Field("minRate"));
        Assert.Equal(91m, Hub.UserData!.MinRate);
    }

    /// <summary>
    /// The cases are a word, zero, a negative number, three decimals, a grouping comma and a number
    /// just over 100000. The empty text is not among them because it means no floor.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("0")]
    [InlineData("-5")]
    [InlineData("88.555")]
    [InlineData("1,000")]
    [InlineData("100000.01")]
    public void FloorThatIsNoRateIsRefusedWithoutARequest(string typed)
    {
        ShowWallet(new AccountReply { Usdt = 5m });

        TypeFloor(typed);
        Driver.Tap("Save");
        // Leaves time for a request to go out, so that the empty request log below means
        // something.
        Driver.StepFor(0.2);

        Assert.Empty(Server.RequestsTo(SetMinRatePath));
        Assert.Equal(FloorRefusal, Toasts[^1].Text);
        Assert.Null(Hub.UserData!.MinRate);
    }

    [Fact]
    public void FloorThatTheBackendRefusesIsNotKept()
    {
        var wallet = ShowWallet(new AccountReply { Usdt = 5m, MinRate = 70m });
        Server.Answer(SetMinRatePath, 400, "{\"error\":\"no\"}");

        TypeFloor("95");
        Driver.Tap("Save");
        SettleReply("Setting the floor price request completed");

        Assert.Equal("The floor price was not saved. Try again", Toasts[^1].Text);
        // The record changes on success only: after the 400 it still holds the 70 the account came
        // with.
        Assert.Equal(70m, Hub.UserData!.MinRate);
        Assert.False(wallet.touchDisabler!.ActiveSelf);
    }

    /// <summary>
    /// The floors 83.26 and 83.25 lie on either side of the limit: the first pauses and the second
    /// does not, so a rate equal to the floor still sells. No floor, or selling switched off, gives
    /// no pause. The floor is passed as a string because an attribute argument cannot be a decimal.
    /// </summary>
    [Theory]
    [InlineData(true, "90", true)]
    [InlineData(true, "83.26", true)]
    [InlineData(true, "83.25", false)]
    [InlineData(true, null, false)]
    [InlineData(false, "90", false)]
    public void PausedLineShowsWhileSellingIsOnAndTheRateIsBelowTheFloor(bool selling, string? floor, bool paused)
    {
        var minRate = floor is null ? (decimal?)null : decimal.Parse(floor, System.Globalization.CultureInfo.InvariantCulture);
        var wallet = ShowWallet(new AccountReply { Usdt = 5m, Selling = selling, EnabledUpi = "seller@okaxis", MinRate = minRate });

        Assert.Equal(paused, wallet.pausedText!.GameObject.ActiveSelf);
        // The help text and the paused line take turns: one is active exactly when the other is
        // not.
        Assert.Equal(!paused, wallet.helpText!.ActiveSelf);
        if (paused)
        {
            Assert.Equal("Paused: the rate is below your floor of " + AmountText.Rupees(minRate!.Value), wallet.pausedText.Text);
        }
    }

    [Fact]
    public void RefreshThatBringsAHigherRateLiftsThePause()
    {
        var wallet = ShowWallet(new AccountReply { Usdt = 5m, Selling = true, EnabledUpi = "seller@okaxis", MinRate = 85m });
        Assert.True(wallet.pausedText!.GameObject.ActiveSelf);

        // The floor stays at 85 and the rate alone moves, to 85.10, so the line has to be worked
        // out again on a refresh and not just when the floor is saved.
        Server.Answer(ExchangeRatePath, 200, "85.10");
        Refresh();

        Assert.False(wallet.pausedText.GameObject.ActiveSelf);
    }

    // Replaces what the field holds, as a person selecting all of it and typing would.
    private void TypeFloor(string text)
    {
        Driver.Tap("MinRateField");
        // With an empty text these two key presses are the whole edit: a field that showed 70.00
        // ends empty.
        Driver.Press(Engine.UI.Key.A, Engine.UI.KeyModifiers.Control);
        Driver.Press(Engine.UI.Key.Backspace);
        Driver.Type(text);
    }

    /// <summary>
    /// The account is answered and fetched before the tap, so the page opens with the record
    /// already in the hub.
    /// </summary>
    private WalletWindow ShowWallet(AccountReply account)
    {
        AnswerAccount(account);
        Refresh();
        Driver.Tap("WalletNavItem");
        return Component<WalletWindow>();
    }
}
