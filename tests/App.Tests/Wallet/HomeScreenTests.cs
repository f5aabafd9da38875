/*
 * Drives the main scene against prepared server answers and reads the labels of the home screen.
 * An account answer reaches a label in two steps: a refresh brings it into the hub, then the page
 * draws it if it is shown. The first class starts from a loaded account, the second from a failed
 * first read, where the hub holds no user data.
 */
using App.Tests.MainScene;
using App.Wallet;

namespace App.Tests.Wallet;

public sealed class HomeScreenTests(MainSceneIdentity identity) : MainSceneTest(identity)
{
    protected override AccountReply InitialAccount => new() { Usdt = 100m, Freeze = 0m };

    [Fact]
    public void ShowsTheAddressTheBalanceAndTheFrozenAmount()
    {
        var home = Component<HomeScreen>();

        Assert.Equal(MainSceneIdentity.Email, home.emailText!.Text);
        Assert.Equal("100", home.balanceText!.Text);
        Assert.Equal("0", home.freezeText!.Text);
    }

    [Fact]
    public void ADataEventWhileHiddenDoesNotRedrawAndShowingAgainDoes()
    {
        var home = Component<HomeScreen>();
        Driver.Tap("WalletNavItem");
        // This sets what the server will answer; the refresh below brings it in while the home
        // page is hidden. The label keeps 100 until the tap on HomeNavItem shows the page and
        // draws 250.75.
        AnswerAccount(new AccountReply { Usdt = 250.75m, Freeze = 3m });

        Refresh();
        Assert.Equal("100", home.balanceText!.Text);

        Driver.Tap("HomeNavItem");
        Assert.Equal("250.75", home.balanceText.Text);
        Assert.Equal("3", home.freezeText!.Text);
    }

    [Fact]
    public void ALargeBalanceShowsExactlyAndGroupedOnTheHomeAndWalletPages()
    {
        // 16777217 is 2^24 + 1, the first whole number a float cannot hold, so a detour through
        // float would show 16,777,216.
        AnswerAccount(new AccountReply { Usdt = 1234567.891m, Freeze = 16777217m, Selling = true });
        Refresh();

        var home = Component<HomeScreen>();
        Assert.Equal(("1,234,567.891", "16,777,217"), (home.balanceText!.Text, home.freezeText!.Text));
        Driver.Tap("WalletNavItem");
        var wallet = Component<WalletWindow>();
        Assert.Equal(("1,234,567.891", "1,234,567.891"), (wallet.balance!.Text, wallet.matching!.Text));
        // 1234567.891 × 83.25 = 102777776.92575, rounded to two decimals and grouped the Indian
        // way: three digits, then pairs.
        Assert.Equal("≈ ₹10,27,77,776.93 (indicative)", wallet.inrEstimate!.Text);
    }

    [Theory]
    [InlineData("Invite friends")]
    [InlineData("Edit profile")]
    public void TheTwoExtraControlsOnlySayComingSoon(string control)
    {
        Driver.Tap(control);

        Assert.Equal("Coming soon...", Toasts[^1].Text);
        Assert.Equal("HomePage", Component<HomeScreen>().GameObject.Name);
        Assert.True(Object("HomePage").ActiveSelf);
    }
}

public sealed class HomeBeforeTheFirstFetchTests(MainSceneIdentity identity) : MainSceneTest(identity)
{
    protected override bool FirstReadFails => true;

    [Fact]
    public void ShowsZeroZeroAndLoading()
    {
        var home = Component<HomeScreen>();

        Assert.Null(Hub.UserData);
        Assert.Equal("0", home.balanceText!.Text);
        Assert.Equal("0", home.freezeText!.Text);
        Assert.Equal("Loading...", home.emailText!.Text);
    }
}
