/*
 * Checks the navigation bar's switching between five pages, and the column layout on a wide
 * window. AssertOnlySelected compares each page and tab with the expected index, so a test fails
 * both when the right page is missing and when another stays on.
 */
using App.Shell;
using Engine.Core;
using Engine.UI;

namespace App.Tests.MainScene;

public sealed class NavigationTests(MainSceneIdentity identity) : MainSceneTest(identity)
{
    /// <summary>
    /// Pages and Items run in parallel: index 3 pairs BankPage with BankNavItem. The order is also
    /// that of PageArea's children, so a new page must go into both arrays at the same place.
    /// </summary>
    private static readonly string[] Pages = ["HomePage", "WalletPage", "UpiPage", "BankPage", "HistoryPage"];
    private static readonly string[] Items = ["HomeNavItem", "WalletNavItem", "UPINavItem", "BankNavItem", "HistoryNavItem"];

    [Fact]
    public void TheSceneStartsOnHomeWithThePlacesTheOtherPagesFill()
    {
        var pageArea = Object("PageArea");
        Assert.Equal(Pages, pageArea.Children.Select(c => c.Name));
        AssertOnlySelected(0, "Home");

        var dot = Object("HistoryNavItem").Find("RedDot");
        Assert.NotNull(dot);
        Assert.False(dot.ActiveSelf);
        Assert.NotNull(dot.GetComponent<Image>());
        var layer = Object("PopupLayer").GetComponent<Canvas>()!;
        Assert.True(layer.OverrideSorting);
        // Popups must sort above the main canvas, or pages would be drawn over them.
        Assert.True(layer.SortOrder > Object("MainCanvas").GetComponent<Canvas>()!.SortOrder);
    }

    [Theory]
    [InlineData(4, "History")]
    [InlineData(1, "Wallet")]
    [InlineData(3, "Bank accounts")]
    public void ATabShowsOnlyItsPageHighlightsOnlyItselfAndShowsItsHeading(int index, string heading)
    {
        Driver.Tap(Items[index]);

        AssertOnlySelected(index, heading);
    }

    [Fact]
    public void GoingBackHomeShowsHomeAgain()
    {
        // Leaves home first, since home is already selected at the start and tapping it alone
        // would prove nothing.
        Driver.Tap(Items[4]);
        Driver.Tap(Items[0]);

        AssertOnlySelected(0, "Home");
    }

    private void AssertOnlySelected(int index, string heading)
    {
        var bar = Component<NavBar>();
        for (var i = 0; i < Pages.Length; i++)
        {
            Assert.Equal(i == index, Object(Pages[i]).ActiveSelf);
            var item = Object(Items[i]).GetComponent<NavItem>()!;
            // The opacity must be exactly 1 or 0, so a tab highlight caught halfway through a fade
            // would fail.
            Assert.Equal(i == index ? 1f : 0f, item.tabImg!.Color.Opacity);
            Assert.Equal(i == index, item.enabledIcon!.ActiveSelf);
            Assert.Equal(i != index, item.disabledIcon!.ActiveSelf);
        }

        Assert.Equal(heading, bar.headingText!.Text);
        Assert.True(Driver.IsVisible(heading));
    }
}

public sealed class WideWindowTests(MainSceneIdentity identity) : MainSceneTest(identity)
{
    protected override System.Numerics.Vector2 ScreenPixels => new(1600, 900);

    [Fact]
    public void OnAWideWindowTheAppStaysPhoneWideInTheMiddleWithTheMenuUnderItsButton()
    {
        TapAndSettle("MenuButton");

        var canvas = Object("MainCanvas").Rect.WorldRect;
        var column = Object("Column").Rect.WorldRect;
        // Guards the premise: over 2000 units across 1600 pixels means a scale below 0.8, so the
        // 1080-unit column takes less than 864 pixels and leaves room on both sides.
        Assert.True(canvas.Width > 2000, $"The window is not wide: {canvas.Width} units.");
        Assert.Equal(1080, column.Width, 0.5);
        Assert.Equal(canvas.Width / 2, column.Center.X, 0.5);
        var button = Object("MenuButton").Rect.WorldRect;
        var card = Object("MenuPanel").Find("Card")!.Rect.WorldRect;
        // The button's centre must lie within the card's width, which ties the menu to its button
        // and not to the window's edge.
        Assert.InRange(button.Center.X, card.X, card.X + card.Width);
        Assert.True(card.X + card.Width <= column.X + column.Width);
    }
}
