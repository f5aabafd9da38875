/*
 * Exercises the withdrawal popup from typed input to the request that reaches the test server.
 * Open shows the popup and Fill types into it. Submitting either refuses the input, with a toast
 * or a hint under the wallet field, or shows a confirmation, and the request leaves after Confirm
 * is tapped. The tests therefore check both what the user sees and what the server recorded. The
 * second class covers the notice about a withdrawal already on record, which is decided when the
 * popup opens.
 */
using System.Globalization;
using App.Tests.MainScene;
using App.Wallet;
using Engine.UI;

namespace App.Tests.Wallet;

public sealed class WithdrawPopupTests(MainSceneIdentity identity) : MainSceneTest(identity)
{
    /// <summary>
    /// The wallet is checked before the amount: with both fields empty, the wallet toast alone
    /// appears.
    /// </summary>
    [Theory]
    [InlineData("", "", "Please fill your wallet address")]
    [InlineData("", "5", "Please fill your wallet address")]
    [InlineData(UserWallet, "", "Please fill your amount")]
    [InlineData(UserWallet, "12.5x", "Amount entered should be in numbers")]
    [InlineData(UserWallet, "five", "Amount entered should be in numbers")]
    public void EachInputCheckStopsWithItsOwnToastAndSendsNothing(string wallet, string amount, string toast)
    {
        Open();
        // Counting the toasts first keeps those from opening the popup or loading the account out
        // of the comparison.
        var before = Toasts.Count;
        Fill(wallet, amount);

        Driver.Tap("WithdrawSubmit");

        Assert.Equal([toast], Toasts.Skip(before).Select(t => t.Text));
        Assert.Empty(Server.RequestsTo(WithdrawPath));
    }

    // Each row: the device culture ("" is the invariant one), what is typed, and what is sent or which toast refuses it.
    // The balance is 300 USDT with 20 frozen, so 280 can be withdrawn.
    public static TheoryData<string, string, string?, string?> Amounts => new()
    {
        { "en-US", "2.5", "2.5", null },
        { "en-US", "2,5", null, WithdrawalAmount.HasGroups },
        { "en-US", "1,000", null, WithdrawalAmount.HasGroups },
        { "en-US", "1e3", null, WithdrawalAmount.HasExponent },
        { "en-US", "NaN", null, WithdrawalAmount.NotPlainDigits },
        { "en-US", "0.1234567", null, WithdrawalAmount.TooManyDecimals },
        { "en-US", " 12.5 ", "12.5", null },
        { "en-US", "0.000001", "0.000001", null },
        { "en-US", "280", "280", null },
        { "en-US", "280.000001", null, "You can withdraw at most 280 USDT." },
        { "en-US", "0", null, WithdrawalAmount.Zero },
        { "en-US", "0.000", null, WithdrawalAmount.Zero },
        { "en-US", "-5", null, WithdrawalAmount.HasSign },
        { "en-US", "+5", null, WithdrawalAmount.HasSign },
        { "en-US", "Infinity", null, "Amount entered should be in numbers" },
        { "de-DE", "2,5", "2.5", null },
        { "de-DE", "2.5", "2.5", null },
        { "de-DE", "1,000", "1", null },
        { "de-DE", "1.000,5", null, WithdrawalAmount.TwoSeparators },
        { "de-DE", "1e3", null, WithdrawalAmount.HasExponent },
        { "de-DE", "NaN", null, WithdrawalAmount.NotPlainDigits },
        { "de-DE", "0,1234567", null, WithdrawalAmount.TooManyDecimals },
        { "hi-IN", "2.5", "2.5", null },
        { "hi-IN", "2,5", null, WithdrawalAmount.HasGroups },
        { "hi-IN", "1,000", null, WithdrawalAmount.HasGroups },
        { "hi-IN", "1e3", null, WithdrawalAmount.HasExponent },
        { "hi-IN", "NaN", null, WithdrawalAmount.NotPlainDigits },
        { "hi-IN", "0.1234567", null, WithdrawalAmount.TooManyDecimals },
        { "", "2.5", "2.5", null },
        { "", "2,5", null, WithdrawalAmount.HasGroups },
        { "", "1,000", null, WithdrawalAmount.HasGroups },
        { "", "1e3", null, WithdrawalAmount.HasExponent },
        { "", "NaN", null, WithdrawalAmount.NotPlainDigits },
        { "", "0.1234567", null, WithdrawalAmount.TooManyDecimals },
        { "", "16777217", null, "You can withdraw at most 280 USDT." },
    };

    /// <summary>
    /// The same text can mean different things: "1,000" is refused as grouped in en-US, but in
    /// de-DE the comma is the decimal separator and 1 is sent. A lone point is a decimal point even
    /// in de-DE, so "2.5" is sent as 2.5, while "1.000,5" is refused for having two separators. Six
    /// decimals are accepted and seven are not.
    /// </summary>
    [Theory]
    [MemberData(nameof(Amounts))]
    public void TheAmountIsReadStrictlyInTheDevicesCulture(string culture, string typed, string? sent, string? toast)
    {
        var previous = CultureInfo.CurrentCulture;
        // The culture is set before the popup opens and is put back in the finally block, because
        // it belongs to the thread and would otherwise leak into later tests.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            AnswerAccount(new AccountReply { Usdt = 300m, Freeze = 20m });
            Refresh();
            var popup = Open();
            // The server would accept the withdrawal in the refused rows too, so an empty request
            // list there shows that the popup itself stopped it.
            Server.Answer(WithdrawPath, 200, "{\"message\":\"Withdraw request received\"}");
            Fill(UserWallet, typed);
            var before = Toasts.Count;

            Driver.Tap("WithdrawSubmit");

            if (toast is not null)
            {
                // One step lets the popup act on the tap before the confirmation is checked to be
                // still hidden.
                Driver.Step();
                Assert.Equal([toast], Toasts.Skip(before).Select(t => t.Text));
                Assert.False(popup.confirmation!.GameObject.ActiveSelf);
                Assert.Empty(Server.RequestsTo(WithdrawPath));
                return;
            }

            // A valid amount has so far just opened the confirmation; this tap is what sends it.
            Driver.Tap("Confirm");
            SettleReply("Withdrawreq request completed");
            var request = Server.RequestsTo(WithdrawPath).Single();
            // The amount travels with a decimal point whatever the culture and without outer
            // spaces: "2,5" typed in de-DE arrives as "2.5", and " 12.5 " as "12.5".
            Assert.Equal((UserWallet, sent), (request.Field("wallet"), request.Field("amount")));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// The rows break a valid address in one way at a time: the last character missing, a first
    /// letter other than T, and the last character changed from 7 to 8. An ending in 0, which is
    /// not a Base58 digit, is reported as a checksum error and not as a wrong shape. The deposit
    /// address is well formed but has its own refusal.
    /// </summary>
    [Theory]
    [InlineData("TLa2f6VPqDgRE67v1736s7bJ8Ray5wYjU", TronAddress.WrongShape)]
    [InlineData("XLa2f6VPqDgRE67v1736s7bJ8Ray5wYjU7", TronAddress.WrongShape)]
    [InlineData("TLa2f6VPqDgRE67v1736s7bJ8Ray5wYjU8", TronAddress.WrongChecksum)]
    [InlineData("TLa2f6VPqDgRE67v1736s7bJ8Ray5wYjU0", TronAddress.WrongChecksum)]
    [InlineData("1111111111111111111111111111111111", TronAddress.WrongShape)]
    [InlineData(DepositAddress, WithdrawPopup.ToDepositAddress)]
    public void AWrongDestinationIsNamedUnderItsFieldAndNothingIsSent(string wallet, string message)
    {
        var popup = Open();
        Fill(wallet, "5");

        Driver.Tap("WithdrawSubmit");
        Driver.Step();

        Assert.True(Driver.IsVisible(message));
        Assert.Equal(message, popup.walletHint!.Text);
        Assert.False(popup.confirmation!.GameObject.ActiveSelf);
        Assert.Empty(Server.RequestsTo(WithdrawPath));

        // Correcting the field is enough to go on: the next submit hides the old hint and reaches
        // the confirmation without reopening the popup.
        popup.walletInput!.Text = UserWallet;
        Driver.Tap("WithdrawSubmit");
        Driver.Step();
        Assert.False(popup.walletHint.GameObject.ActiveSelf);
        Assert.True(popup.confirmation.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheConfirmationShowsWhatWillHappenAndConfirmSendsOnceThenThePopupClosesAndForgetsTheForm()
    {
        // The frozen part matters for what may be withdrawn, here 1234567, but not for the balance
        // shown afterwards: 1234567.891 − 1000000.5 gives 234,567.391, with the frozen 0.891 still
        // in it.
        AnswerAccount(new AccountReply { Usdt = 1234567.891m, Freeze = 0.891m });
        Refresh();
        var popup = Open();
        Server.Answer(WithdrawPath, 200, "{\"message\":\"Withdrawal of 1000000.5 USDT requested\"}");
        // The spaces around the address must be gone both from the groups of four on the
        // confirmation and from the request.
        Fill(" " + UserWallet + " ", "1000000.5");

        Driver.Tap("WithdrawSubmit");
        Driver.Step();

        var confirmation = popup.confirmation!;
        Assert.True(confirmation.GameObject.ActiveSelf);
        Assert.Equal("1,000,000.5 USDT", confirmation.amountText!.Text);
        Assert.Equal("TLa2 f6VP qDgR E67v 1736 s7bJ 8Ray 5wYj U7", confirmation.addressText!.Text);
        Assert.Equal("TRON (TRC20)", confirmation.networkText!.Text);
        Assert.Equal("234,567.391 USDT", confirmation.balanceAfterText!.Text);
        Assert.True(Driver.IsVisible("Confirm withdrawal"));
        // Showing the confirmation must not have sent anything yet.
        Assert.Empty(Server.RequestsTo(WithdrawPath));

        Driver.Tap("Confirm");
        Assert.False(Driver.IsVisible("Confirm"));
        // The button is already hidden, so the handler is called directly to imitate a second
        // confirmation arriving. Together with the Single check below, this shows that one
        // withdrawal cannot be sent twice.
        popup.SendConfirmed();
        SettleReply("Withdrawreq request completed");
        // Extra time lets the popup finish closing, and would also let a second request reach the
        // server.
        Driver.StepFor(0.5);

        var request = Assert.Single(Server.RequestsTo(WithdrawPath));
        Assert.Equal((UserWallet, "1000000.5"), (request.Field("wallet"), request.Field("amount")));
        Assert.Equal("Withdrawal of 1000000.5 USDT requested", Toasts[^1].Text);
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.Equal(("", ""), (popup.walletInput!.Text, popup.amountInput!.Text));

        // Reopening must start at an empty form, not at the confirmation left from the last
        // withdrawal.
        TapAndSettle("WithdrawButton");
        Assert.False(confirmation.GameObject.ActiveSelf);
        Assert.Equal(("", ""), (popup.walletInput.Text, popup.amountInput.Text));
    }

    /// <summary>
    /// Both ways out go back one level: the confirmation closes, but the popup beneath it stays
    /// open with its input.
    /// </summary>
    [Theory]
    [InlineData("Cancel")]
    [InlineData("Escape")]
    public void CancelAndTheBackKeyReturnToTheFilledFormAndSendNothing(string how)
    {
        var popup = Open();
        Fill(UserWallet, "3");
        Driver.Tap("WithdrawSubmit");
        Driver.Step();
        Assert.True(popup.confirmation!.GameObject.ActiveSelf);

        if (how == "Escape")
        {
            Driver.Press(Key.Escape);
        }
        else
        {
            Driver.Tap("Cancel");
        }

        // The wait gives the popup time to close as well, so that finding it still active means
        // something.
        Driver.StepFor(0.5);
        Assert.False(popup.confirmation.GameObject.ActiveSelf);
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.Equal((UserWallet, "3"), (popup.walletInput!.Text, popup.amountInput!.Text));
        Assert.Empty(Server.RequestsTo(WithdrawPath));
    }

    [Fact]
    public void WhileTheConfirmedRequestRunsAnOverlayWithASpinnerSwallowsTaps()
    {
        var popup = Open();
        Server.Answer(WithdrawPath, 200, "{\"message\":\"ok\"}");
        Fill(UserWallet, "3");
        Driver.Tap("WithdrawSubmit");
        Driver.Tap("Confirm");

        // Nothing has been stepped since Confirm, so the request is still running and the overlay
        // has to be up.
        Assert.True(popup.touchDisable!.ActiveSelf);
        Assert.NotNull(popup.touchDisable.GetComponentInChildren<Spinner>());
        // The form still holds valid input, so a tap that got past the overlay could start another
        // withdrawal.
        Driver.Tap("WithdrawSubmit");
        SettleReply("Withdrawreq request completed");

        Assert.Single(Server.RequestsTo(WithdrawPath));
        Assert.False(popup.touchDisable.ActiveSelf);
    }

    /// <summary>
    /// Status 200 means the backend took the request even though the HTML body cannot be parsed.
    /// Treating this as a failure would leave the filled form open and invite a second withdrawal,
    /// so the popup closes and the toast points to the history.
    /// </summary>
    [Fact]
    public void AnUnreadableAcceptedReplyClosesThePopupSoItIsNotSentAgain()
    {
        var popup = Open();
        Server.Answer(WithdrawPath, 200, "<html>OK</html>", "text/html");
        Fill(UserWallet, "3");
        Driver.Tap("WithdrawSubmit");
        Driver.Tap("Confirm");
        SettleReply("Withdrawreq request completed");
        Driver.StepFor(0.5);

        Assert.Equal(
            "Your withdrawal request was sent, but its reply could not be read. Check your history before trying again.",
            Toasts[^1].Text);
        Assert.False(popup.GameObject.ActiveSelf);
    }

    [Fact]
    public void AFailedRequestMakesThePopupUsableAgain()
    {
        var popup = Open();
        // An empty body carries no reason, so the popup's own failure text is expected.
        Server.Answer(WithdrawPath, 500, "");
        Fill(UserWallet, "3");

        Driver.Tap("WithdrawSubmit");
        Driver.Tap("Confirm");
        SettleReply("Withdrawreq request completed");

        Assert.Equal("Withdraw request failed: Try again layer", Toasts[^1].Text);
        Assert.False(popup.touchDisable!.ActiveSelf);
        Assert.True(popup.GameObject.ActiveSelf);
        // Unlike after an accepted reply, the input is kept, so the user can try again without
        // typing it anew.
        Assert.Equal((UserWallet, "3"), (popup.walletInput!.Text, popup.amountInput!.Text));
    }

    /// <summary>
    /// Taps the button on the main scene and lets the popup settle before handing it out, so it
    /// must not be covered by another popup at that moment.
    /// </summary>
    private WithdrawPopup Open()
    {
        TapAndSettle("WithdrawButton");
        return Component<WithdrawPopup>();
    }

    /// <summary>
    /// An empty argument leaves its field untouched and does not clear it. The tests for missing
    /// input therefore rely on a newly opened popup having empty fields.
    /// </summary>
    private void Fill(string wallet, string amount)
    {
        if (wallet.Length > 0)
        {
            Driver.Type("WalletInput", wallet);
        }

        if (amount.Length > 0)
        {
            Driver.Type("AmountInput", amount);
        }
    }
}

public sealed class WithdrawNoticeTests(MainSceneIdentity identity) : MainSceneTest(identity)
{
    /// <summary>
    /// Zero means that no withdrawal is recorded, while the smallest row, 0.01, already shows the
    /// notice. The last row has fourteen significant digits, more than a float can keep, and all of
    /// them must appear, with grouping added.
    /// </summary>
    [Theory]
    [InlineData("0", false, "")]
    [InlineData("0.01", true, "Value : 0.01")]
    [InlineData("250.5", true, "Value : 250.5")]
    [InlineData("16777217.000001", true, "Value : 16,777,217.000001")]
    public void TheNoticeShowsOnlyARecordedWithdrawal(string withdraw, bool shown, string value)
    {
        // Attributes cannot hold decimals, so the amount comes as text and is read with the
        // invariant culture, which makes the point a decimal point on any machine.
        AnswerAccount(new AccountReply { Usdt = 300m, Withdraw = decimal.Parse(withdraw, CultureInfo.InvariantCulture), WithdrawWallet = shown ? UserWallet : null });
        Refresh();

        TapAndSettle("WithdrawButton");
        var popup = Component<WithdrawPopup>();

        Assert.Equal(shown, popup.withdrawWarning!.ActiveSelf);
        // The notice's texts are compared just for the rows that show it.
        if (shown)
        {
            var notice = popup.withdrawWarning.GetComponent<WithrawWarning>()!;
            Assert.Equal(value, notice.value!.Text);
            Assert.Equal("Wallet : " + UserWallet, notice.wallet!.Text);
            Assert.True(Driver.IsVisible(value));
        }
    }

    [Fact]
    public void TheNoticeIsDecidedAgainEachTimeThePopupOpens()
    {
        AnswerAccount(new AccountReply { Withdraw = 4m, WithdrawWallet = UserWallet });
        Refresh();
        TapAndSettle("WithdrawButton");
        var popup = Component<WithdrawPopup>();
        Assert.True(popup.withdrawWarning!.ActiveSelf);

        AnswerAccount(new AccountReply { Withdraw = 0m });
        Refresh();
        // New account data does not change a popup that is already open: the notice stays although
        // the recorded withdrawal is now 0.
        Assert.True(popup.withdrawWarning.ActiveSelf);
        // Closing and opening again is what makes the popup look at the new account.
        TapAndSettle("CloseButton");
        TapAndSettle("WithdrawButton");

        Assert.False(popup.withdrawWarning.ActiveSelf);
    }
}
