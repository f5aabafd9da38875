/*
 * Builds the whole main scene in one pass and wires its parts to each other. The tab table drives
 * it: a tab's index picks its page, heading, navigation item and minimum page height alike. Popups
 * are built before whatever opens them, and each page is filled before it is made to scroll. A tap
 * on a tab goes to NavBar.OnClickTab, which holds the pages and the heading label.
 */
using System.Numerics;
using App.Session;
using App.Shell;
using App.Style;
using App.Widgets;
using Engine.Core;
using Engine.UI;

namespace App.Scenes;

/// <summary>
/// The main scene: a header with the page heading and the menu button, the five pages in tab order between the
/// header and the bottom navigation bar, and a popup layer above all of them.
/// </summary>
public static class MainScene
{
    /// <summary>
    /// The order here is a contract. Build fills pages by fixed index, opens UPI and bank as tabs 2
    /// and 3 and lists one minimum height per tab, while BuildNavBar takes the last entry for
    /// history. Moving or adding a tab means changing those places too.
    /// </summary>
    private static readonly (string Page, string Caption, string Heading, Picture Icon)[] Tabs =
    [
        ("HomePage", "Home", "Home", Icons.Home),
        ("WalletPage", "Wallet", "Wallet", Icons.Wallet),
        ("UpiPage", "UPI", "UPI IDs", Icons.Upi),
        ("BankPage", "Bank", "Bank accounts", Icons.Bank),
        ("HistoryPage", "History", "History", Icons.History),
    ];

    public static void Build(Scene scene)
    {
        var canvas = Ui.RootCanvas("MainCanvas");
        canvas.AddComponent<CanvasSetter>();
        canvas.AddComponent<FPSLimiter>();
        Ui.Panel(canvas, Theme.Background);
        var column = MainSceneKit.Column(canvas, "Column");

        var pageArea = Ui.Fill(column, "PageArea", top: Theme.HeaderHeight, bottom: Theme.NavBarHeight);
        // ToArray matters: a lazy query would create a new set of page objects each time it was
        // enumerated.
        var pages = Tabs.Select(tab => Ui.Fill(pageArea, tab.Page)).ToArray();

        var header = Ui.Row(column, "Header", 0, Theme.HeaderHeight);
        Ui.Panel(header, Theme.Surface);
        Ui.Panel(Ui.Row(header, "Border", Theme.HeaderHeight - 2, 2), Theme.Border);
        var headingText = Ui.Text(header, "Heading", Tabs[0].Heading, Theme.TypeTitle, bold: true);
        headingText.GameObject.Rect.Stretch(Theme.PageMargin, 0, 180, 0);
        var menuButtonObject = Ui.At(header, "MenuButton", Ui.RightCenter, new Vector2(120, 120), new Vector2(-Theme.SpaceS, 0));
        var menuButton = Ui.IconButton(menuButtonObject, Icons.Menu, Theme.TextPrimary, 64);

        var (navBar, historyNavItem) = BuildNavBar(column, pages, headingText);

        // Toasts show just below the header, clear of the navigation bar, within the column.
        Ui.Fill(column, "ToastArea", Theme.PageMargin, Theme.HeaderHeight + Theme.SpaceS, Theme.PageMargin, Theme.NavBarHeight + Theme.SpaceS)
            .AddComponent<ToastArea>();

        // The sort order of 10 puts this layer above the column, whatever is added to the column
        // later.
        var popupLayer = Ui.Layer(canvas, "PopupLayer", sortOrder: 10);
        var parts = new MainSceneParts(canvas, popupLayer, historyNavItem);
        // These two come before the home page, whose buttons need their objects.
        var topup = TopupPage.Build(popupLayer);
        var withdraw = WithdrawPage.Build(popupLayer);
        HomePage.Build(pages[0], topup.GameObject, withdraw.GameObject);
        WalletPage.Build(pages[1], openUpiPage: () => navBar.OnClickTab(2), openBankPage: () => navBar.OnClickTab(3));
        UpiPage.Build(parts, pages[2]);
        BankPage.Build(parts, pages[3]);
        HistoryPage.Build(parts, pages[4]);

        // Lists keep room for a few rows before their page scrolls as a whole.
        float[] listPageHeights = [0, 0, 900, 900, 600];
        // Runs after the pages are filled, because ScrollingPage moves only the children it finds
        // at that moment. It measures rows anchored to the top, whereas a list that fills the page
        // counts as 0; hence the heights above. For history, 600 is used unless its top-anchored
        // rows reach further.
        for (var i = 0; i < pages.Length; i++)
        {
            MainSceneKit.ScrollingPage(pages[i], listPageHeights[i]);
        }

        var contact = ContactPage.Build(popupLayer);
        var menu = MenuPanel.Build(popupLayer, contact.GameObject);
        // The menu is handed the contact popup, so contact has to be built first and would lie
        // beneath it. Moving it to the end draws it over the menu.
        contact.GameObject.SetAsLastSibling();
        menuButton.AddListener(() => menu.GameObject.SetActive(true));

        // Home is the first state; nothing selects a tab until the user does.
        for (var i = 0; i < pages.Length; i++)
        {
            // Sets page and navigation item together, so exactly one of each is on, with the
            // heading already holding the first tab's text.
            pages[i].SetActive(i == 0);
            navBar.navItem[i].Activate(i == 0);
        }

        // Added last, when every page and popup is in place.
        new GameObject("DataFetcher").AddComponent<DataFetcher>();
    }

    private static (NavBar Bar, GameObject HistoryItem) BuildNavBar(GameObject column, GameObject[] pages, Label headingText)
    {
        var barObject = Ui.Node(column, "NavBar");
        // Y runs downwards, so anchors and a pivot at 1 hold the bar to the column's bottom edge.
        barObject.Rect.AnchorMin = new Vector2(0, 1);
        barObject.Rect.AnchorMax = new Vector2(1, 1);
        barObject.Rect.Pivot = new Vector2(0.5f, 1);
        barObject.Rect.SizeDelta = new Vector2(0, Theme.NavBarHeight);
        barObject.Rect.AnchoredPosition = Vector2.Zero;
        Ui.Panel(barObject, Theme.Surface);
        Ui.Panel(Ui.Row(barObject, "Border", 0, 2), Theme.Border);

        var bar = barObject.AddComponent<NavBar>();
        bar.pages = pages;
        bar.pageHeadings = Tabs.Select(tab => tab.Heading).ToArray();
        bar.headingText = headingText;
        bar.navItem = new NavItem[Tabs.Length];
        for (var i = 0; i < Tabs.Length; i++)
        {
            bar.navItem[i] = BuildNavItem(barObject, i);
            // The lambda needs a copy of its own. All the lambdas would share the loop variable,
            // which is 5 once the loop ends, and every tab would ask for page 5.
            var index = i;
            bar.navItem[i].GetComponent<Button>()!.AddListener(() => bar.OnClickTab(index));
        }

        return (bar, bar.navItem[^1].GameObject);
    }

    private static NavItem BuildNavItem(GameObject bar, int index)
    {
        var tab = Tabs[index];
        var itemObject = Ui.Node(bar, tab.Caption + "NavItem");
        // Gives each item an equal share of the bar: index 1 of 5 spans 0.2 to 0.4. Without the
        // cast to float the division would be between integers and yield 0.
        itemObject.Rect.AnchorMin = new Vector2(index / (float)Tabs.Length, 0);
        itemObject.Rect.AnchorMax = new Vector2((index + 1) / (float)Tabs.Length, 1);
        itemObject.Rect.SizeDelta = Vector2.Zero;
        itemObject.Rect.AnchoredPosition = Vector2.Zero;
        Ui.Button(itemObject, "", ButtonStyle.Ghost);

        var item = itemObject.AddComponent<NavItem>();
        var highlight = Ui.At(itemObject, "Tab", Ui.TopCenter, new Vector2(150, 84), new Vector2(0, 24));
        item.tabImg = Ui.Panel(highlight, Theme.PrimarySoft, Theme.RadiusPill);
        // The highlight lies over the item's button, so it must let taps through.
        item.tabImg.RaycastTarget = false;
        // Both icons take the same spot, and NavItem holds the two objects so that it can show one
        // or the other.
        item.disabledIcon = Ui.Icon(highlight, "IconOff", tab.Icon, Theme.TextMuted, 60).GameObject;
        item.enabledIcon = Ui.Icon(highlight, "IconOn", tab.Icon, Theme.Primary, 60).GameObject;
        var caption = Ui.Text(itemObject, "Caption", tab.Caption, Theme.TypeSmall, Theme.TextSecondary, HorizontalAlignment.Center, bold: true);
        caption.GameObject.Rect.Stretch(0, 120, 0, 20);

        // The dot belongs to history, the last tab. It starts hidden, and HistoryPage looks it up
        // by its name.
        if (index == Tabs.Length - 1)
        {
            var dot = Ui.Icon(highlight, "RedDot", Icons.Dot, Theme.Negative, 26, Ui.TopCenter, new Vector2(30, 6));
            dot.GameObject.SetActive(false);
        }

        return item;
    }
}
