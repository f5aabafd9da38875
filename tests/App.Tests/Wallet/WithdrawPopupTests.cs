using System.Globalization;
using App.Tests.MainScene;
using App.Wallet;
using Engine.UI;

namespace App.Tests.Wallet;

public sealed class WithdrawPopupTests(MainSceneIdentity identity) : MainSceneTest(identity)
{
    [Theory]
    [InlineData("", "", "Please fill your wallet address")]
    [InlineData("", "5", "Please fill your wallet address")]
    [InlineData(UserWallet, "", "Please fill your amount")]
    [InlineData(UserWallet, "12.5x", "Amount entered should be in numbers")]
    [InlineData(UserWallet, "five", "Amount entered should be in numbers")]
    public void EachInputCheckStopsWithItsOwnToastAndSendsNothing(string wallet, string amount, string toast)
    {
        Open();
        var before = Toasts.Count;
        Fill(wallet, amount);

        Driver.Tap("WithdrawSubmit");

        Assert.Equal([toast], Toasts.Skip(before).Select(t => t.Text));
        Assert.Empty(Server.RequestsTo(WithdrawPath));
    }

    [Theory]
    [InlineData("0", "0")]
    [InlineData("-5", "-5")]
    [InlineData(" 1,000.5 ", "1000.5")]
    [InlineData("2e1", "20")]
    public void AnyNumberIsSentAndThePopupStaysUsableWithItsTexts(string amount, string sent)
    {
        var popup = Open();
        Server.Answer(WithdrawPath, 200, "{\"message\":\"Withdraw request received\"}");
        Fill(UserWallet, amount);

        Driver.Tap("WithdrawSubmit");
        Assert.True(popup.touchDisable!.ActiveSelf);
        Assert.NotNull(popup.touchDisable.GetComponentInChildren<Spinner>());
        SettleReply("Withdrawreq request completed");

        var request = Server.RequestsTo(WithdrawPath).Single();
        Assert.Equal(UserWallet, request.Field("wallet"));
        Assert.Equal(sent, request.Field("amount"));
        Assert.Equal("Withdraw request received", Toasts[^1].Text);
        Assert.False(popup.touchDisable.ActiveSelf);
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.Equal(UserWallet, popup.walletInput!.Text);
        Assert.Equal(amount, popup.amountInput!.Text);
    }

    [Fact]
    public void AFailedRequestMakesThePopupUsableAgain()
    {
        var popup = Open();
        Server.Answer(WithdrawPath, 500, "");
        Fill(UserWallet, "3");

        Driver.Tap("WithdrawSubmit");
        SettleReply("Withdrawreq request completed");

        Assert.Equal("Withdraw request failed: Try again layer", Toasts[^1].Text);
        Assert.False(popup.touchDisable!.ActiveSelf);
        Assert.True(popup.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheAmountIsReadInTheDevicesCulture()
    {
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            Open();
            Fill(UserWallet, "12,5");

            Driver.Tap("WithdrawSubmit");
            SettleReply("Withdrawreq request completed");

            Assert.Equal("12.5", Server.RequestsTo(WithdrawPath).Single().Field("amount"));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    private WithdrawPopup Open()
    {
        TapAndSettle("WithdrawButton");
        return Component<WithdrawPopup>();
    }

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
    [Theory]
    [InlineData("0", false, "")]
    [InlineData("0.01", true, "Value : 0.01")]
    [InlineData("250.5", true, "Value : 250.5")]
    [InlineData("16777217.000001", true, "Value : 16,777,217.000001")]
    public void TheNoticeShowsOnlyARecordedWithdrawal(string withdraw, bool shown, string value)
    {
        AnswerAccount(new AccountReply { Usdt = 300m, Withdraw = decimal.Parse(withdraw, CultureInfo.InvariantCulture), WithdrawWallet = shown ? UserWallet : null });
        Refresh();

        TapAndSettle("WithdrawButton");
        var popup = Component<WithdrawPopup>();

        Assert.Equal(shown, popup.withdrawWarning!.ActiveSelf);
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
        Assert.True(popup.withdrawWarning.ActiveSelf);
        TapAndSettle("CloseButton");
        TapAndSettle("WithdrawButton");

        Assert.False(popup.withdrawWarning.ActiveSelf);
    }
}
