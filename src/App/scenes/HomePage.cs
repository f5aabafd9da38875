/*
 * Builds the home page and fills the text fields of the HomeScreen component it puts on the page.
 * "Loading..." and the zeros stand there until that component's texts are set. Top up and withdraw
 * open popups that the caller has built beforehand, simply by activating their objects; the two
 * rows under "More" call HomeScreen instead. Everything is placed at fixed distances from the top,
 * which MainSceneKit.ScrollingPage later uses to work out how tall the content must be.
 */
using System.Numerics;
using App.Style;
using App.Wallet;
using App.Widgets;
using Engine.Core;
using Engine.UI;

namespace App.Scenes;

/// <summary>Lays out the home page: who is signed in, the balance card, top-up and withdraw, and two more actions.</summary>
public static class HomePage
{
    public static HomeScreen Build(GameObject page, GameObject topup, GameObject withdraw)
    {
        var home = page.AddComponent<HomeScreen>();
        var margin = Theme.PageMargin;
        Ui.TextRow(page, "Greeting", "Welcome back", Theme.SpaceM, Theme.TypeCaption, Theme.TextSecondary, margin: margin);
        home.emailText = Ui.TextRow(page, "Email", "Loading...", Theme.SpaceM + 52, Theme.TypeBody, bold: true, margin: margin);
        // Cutting the middle keeps both the start of the address and the end of its domain
        // readable.
        home.emailText.Overflow = TextOverflow.EllipsisInMiddle;

        // Spans 230 to 660, which leaves 40 above the actions row at 700.
        var card = Ui.Row(page, "BalanceCard", 230, 430, margin);
        Ui.Panel(card, Theme.Primary, Theme.RadiusCard);
        var soft = Theme.OnPrimary.WithOpacity(0.75f);
        Ui.TextRow(card, "BalanceCaption", "Total balance (USDT)", 44, Theme.TypeCaption, soft, margin: Theme.SpaceL);
        home.balanceText = Ui.TextRow(card, "Balance", "0", 100, Theme.TypeDisplay, Theme.OnPrimary, bold: true, margin: Theme.SpaceL);
        Ui.Panel(Ui.Row(card, "Divider", 286, 2, Theme.SpaceL), Theme.OnPrimary.WithOpacity(0.25f));
        Ui.TextRow(card, "FrozenCaption", "Frozen (USDT)", 318, Theme.TypeCaption, soft, margin: Theme.SpaceL);
        // Shares the top of 318 with its caption: the caption is aligned left and the amount
        // right, so they read as one line.
        home.freezeText = Ui.TextRow(card, "Frozen", "0", 318, Theme.TypeBody, Theme.OnPrimary, HorizontalAlignment.Right, bold: true, margin: Theme.SpaceL);

        // Every digit of a balance counts: a long one is drawn smaller rather than cut.
        home.balanceText.Overflow = TextOverflow.ShrinkToFit;
        home.freezeText.Overflow = TextOverflow.ShrinkToFit;

        var actions = Ui.Row(page, "Actions", 700, Theme.ButtonHeight, margin);
        var topupButton = Ui.Button(Half(actions, "TopupButton", left: true), "Top up", ButtonStyle.Primary);
        topupButton.AddListener(() => topup.SetActive(true));
        var withdrawButton = Ui.Button(Half(actions, "WithdrawButton", left: false), "Withdraw", ButtonStyle.Secondary);
        withdrawButton.AddListener(() => withdraw.SetActive(true));

        Ui.TextRow(page, "MoreCaption", "More", 900, Theme.TypeCaption, Theme.TextSecondary, bold: true, margin: margin);
        var more = Ui.Row(page, "More", 970, 2 * 150, margin);
        Ui.Card(more);
        ActionRow(more, "InviteFriends", "Invite friends", Icons.User, 0).AddListener(home.OnClickFriend);
        // Two pixels from 149 to 151, centred on the border between the two 150-high rows.
        Ui.Panel(Ui.Row(more, "Divider", 149, 2, Theme.SpaceL), Theme.Border);
        ActionRow(more, "EditProfile", "Edit profile", Icons.Mail, 150).AddListener(home.OnClickEdit);
        return home;
    }

    /// <summary>
    /// Half of a row, with a gap of Theme.SpaceS between the two. Each half gives up SpaceS / 2,
    /// and its pivot on the outer edge makes that come off the inner side. With a SpaceS of 20, a
    /// row 1000 wide would give two halves of 490.
    /// </summary>
    private static GameObject Half(GameObject row, string name, bool left)
    {
        var half = Ui.Node(row, name);
        half.Rect.AnchorMin = new Vector2(left ? 0 : 0.5f, 0);
        half.Rect.AnchorMax = new Vector2(left ? 0.5f : 1, 1);
        half.Rect.SizeDelta = new Vector2(-Theme.SpaceS / 2, 0);
        half.Rect.Pivot = new Vector2(left ? 0 : 1, 0);
        half.Rect.AnchoredPosition = Vector2.Zero;
        return half;
    }

    /// <summary>
    /// The button covers the whole row and has no caption of its own, so the icon and the text can
    /// be placed separately. The text starts 96 after the icon's left edge: 64 for the icon and 32
    /// for the gap.
    /// </summary>
    private static Button ActionRow(GameObject card, string name, string text, Picture icon, float top)
    {
        var row = Ui.Row(card, name, top, 150);
        var button = Ui.Button(row, "", ButtonStyle.Ghost);
        Ui.Icon(row, "Icon", icon, Theme.Primary, 64, Ui.LeftCenter, new Vector2(Theme.SpaceL, 0));
        var label = Ui.Text(row, "Text", text, Theme.TypeBody);
        label.GameObject.Rect.Stretch(Theme.SpaceL + 96, 0, Theme.SpaceL, 0);
        return button;
    }
}
