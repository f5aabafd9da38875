/*
 * Counts a page's subscriptions after it is shown, hidden and shown again. Page supplies the
 * component with the taps that open and leave it.
 */
using App.Tests.MainScene;
using App.Wallet;
using Engine.Core;

namespace App.Tests.Wallet;

/// <summary>Each page listens to the hub's data event exactly while it is shown, however often it is shown.</summary>
public sealed class SubscriptionTests(MainSceneIdentity identity) : MainSceneTest(identity)
{
    [Theory]
    [InlineData("home")]
    [InlineData("wallet")]
    [InlineData("topup")]
    public void ShowingHidingAndShowingAgainLeavesOneSubscription(string page)
    {
        var (component, show, hide) = Page(page);
        show();
        hide();
        // A page that subscribed on showing but did not unsubscribe on hiding would now count two.
        show();

        Assert.Equal(1, SubscriptionsOf(component));

        hide();
        Assert.Equal(0, SubscriptionsOf(component));
    }

    /// <summary>
    /// A page is hidden by opening another one, while the top-up panel has its own back button and
    /// is given time to settle.
    /// </summary>
    private (Component Component, Action Show, Action Hide) Page(string page) => page switch
    {
        "home" => (Component<HomeScreen>(), () => Driver.Tap("HomeNavItem"), () => Driver.Tap("WalletNavItem")),
        "wallet" => (Component<WalletWindow>(), () => Driver.Tap("WalletNavItem"), () => Driver.Tap("HomeNavItem")),
        _ => (Component<TopupPanel>(), () => TapAndSettle("TopupButton"), () => TapAndSettle("BackButton")),
    };
}
