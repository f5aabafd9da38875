/*
 * Builds the top-up popup and returns its TopupPanel, inactive until it is switched on. A fixed
 * header holds the back button and title; below it a scrolling stack takes its rows in the order
 * they are created, from network chips through wallet entry to deposit details. Build stores the
 * controls the panel works with in its fields and binds taps to its methods, so the panel is added
 * before the rows. The deposit rows start hidden, which leaves the look of an account with no
 * saved wallet.
 */
using System.Numerics;
using App.Shell;
using App.Style;
using App.Wallet;
using App.Widgets;
using Engine.Core;
using Engine.UI;

namespace App.Scenes;

/// <summary>
/// Lays out the top-up page, a full-screen popup: the network choice, the user's sending wallet, and once that is
/// saved the deposit address with its QR code and the network warning.
/// </summary>
public static class TopupPage
{
    public static TopupPanel Build(GameObject popupLayer)
    {
        var root = Ui.Fill(popupLayer, "TopupPage");
        Ui.Panel(root, Theme.Background);
        var animation = root.AddComponent<ShowAnimation>();
        // The closer comes before the header because the back button takes its Close method as the
        // tap action. It shares the root with the animation it is given.
        var closer = root.AddComponent<PopupCloser>();
        closer.uIAnimator = animation;
        var panel = root.AddComponent<TopupPanel>();

        var column = MainSceneKit.Column(root, "Column");
        var header = Ui.Row(column, "Header", 0, Theme.HeaderHeight);
        Ui.Panel(header, Theme.Surface);
        // A line of 2 units along the header's bottom edge: it starts at HeaderHeight - 2 and is 2
        // high.
        Ui.Panel(Ui.Row(header, "Border", Theme.HeaderHeight - 2, 2), Theme.Border);
        panel.backButton = MainSceneKit.BackButton(header, "BackButton", Icons.Back, Ui.LeftCenter, new Vector2(Theme.SpaceS, 0), closer.Close);
        var title = Ui.Text(header, "Title", "Top up", Theme.TypeHeading, bold: true);
        title.GameObject.Rect.Stretch(168, 0, Theme.PageMargin, 0);

        var scroll = ScrollView.Create(column, "Scroll");
        // Insets only the top, by the header's height, so the list scrolls beneath the header and
        // fills the rest of the column.
        scroll.GameObject.Rect.Stretch(0, Theme.HeaderHeight, 0, 0);
        var stack = scroll.Content!;
        var layout = stack.GetComponent<VerticalStack>()!;
        layout.Spacing = Theme.SpaceS;
        layout.PaddingTop = Theme.SpaceL;
        layout.PaddingBottom = Theme.SpaceXl;
        // The stack leaves its children's widths alone. The QR code depends on this: it has to
        // stay 460 by 460, and a stretched code would no longer be square.
        layout.ControlChildWidth = false;

        MainSceneKit.StackText(stack, "NetworkCaption", "Network", 50, Theme.TypeCaption, Theme.TextSecondary, bold: true);
        var networks = MainSceneKit.StackRow(stack, "Networks", 110);
        // TRC20 is drawn as the chosen network and has no Button, so tapping it does nothing.
        // ERC20 is drawn muted but does take taps, which go to the panel.
        var trc = Chip(networks, "Trc20", "USDT · TRC20", 0f);
        Ui.Panel(trc, Theme.PrimarySoft, Theme.RadiusPill).Outline = Theme.Primary;
        // Chip names its label "Caption", and this lookup depends on that name; if the two differ,
        // Find gives no object and building the page fails here.
        trc.Find("Caption")!.GetComponent<Label>()!.Color = Theme.Primary;
        var erc = Chip(networks, "Erc20", "USDT · ERC20", 0.5f);
        Ui.Panel(erc, Theme.Surface, Theme.RadiusPill).Outline = Theme.Border;
        erc.Find("Caption")!.GetComponent<Label>()!.Color = Theme.TextMuted;
        erc.AddComponent<Button>().AddListener(panel.OnClickERC);

        MainSceneKit.StackText(stack, "WalletCaption", "Your sending wallet (TRC20)", 50, Theme.TypeCaption, Theme.TextSecondary, bold: true);
        panel.userWalletInput = MainSceneKit.StackField(stack, "UserWallet", "T… address you send USDT from");
        panel.walletHint = FieldHint.Under(stack, "UserWalletHint", panel.userWalletInput);
        panel.doubleCheckWarning = MainSceneKit.StackText(
            stack,
            "DoubleCheckWarning",
            "Double-check the address. Deposits from any other wallet cannot be matched to your account.",
            96,
            Theme.TypeSmall,
            Theme.Warning,
            wrap: true);
        panel.addWalletWarning = MainSceneKit.StackText(
            stack,
            "AddWalletWarning",
            "Save the wallet you will send USDT from. Your deposit address appears once it is saved.",
            96,
            Theme.TypeSmall,
            Theme.TextSecondary,
            wrap: true);
        panel.confirmButton = MainSceneKit.StackButton(stack, "ConfirmButton", "Save address", ButtonStyle.Primary);
        panel.confirmButton.AddListener(panel.OnClickConfirm);
        // Enter in the wallet field acts as a tap on the save button, so both ways run
        // OnClickConfirm.
        UiInputs.SubmitOnEnter(panel.userWalletInput, panel.confirmButton);
        panel.editButton = MainSceneKit.StackButton(stack, "EditButton", "Edit", ButtonStyle.Outline);
        panel.editButton.AddListener(panel.OnClickEdit);
        // The label is looked up by its child name and stored, which gives the panel direct access
        // to the button's text.
        panel.editButtonText = panel.editButton.GameObject.Find("Caption")!.GetComponent<Label>();

        panel.depositMessage = MainSceneKit.StackText(
            stack,
            "DepositMessage",
            "Send USDT (TRC20) from your saved wallet to this deposit address:",
            110,
            Theme.TypeBody,
            Theme.TextPrimary,
            wrap: true);
        // The stack's text helpers do not suit an image, so this node is set up by hand. Anchors
        // and pivot at 0.5 centre it horizontally, and equal anchors make the size absolute, 460
        // by 460.
        var qr = Ui.Node(stack, "DepositQr");
        qr.Rect.AnchorMin = new Vector2(0.5f, 0);
        qr.Rect.AnchorMax = new Vector2(0.5f, 0);
        qr.Rect.Pivot = new Vector2(0.5f, 0);
        qr.Rect.SizeDelta = new Vector2(460, 460);
        panel.depositQr = qr.AddComponent<Image>();
        // The image takes no pointer input, as it has no action of its own.
        panel.depositQr.RaycastTarget = false;
        // Starts empty, since no address is known while the page is being built. A long address is
        // shortened in the middle, which keeps both ends readable for comparison.
        panel.depositAddress = MainSceneKit.StackText(stack, "DepositAddress", "", 90, Theme.TypeCaption, Theme.TextPrimary, bold: true, horizontal: HorizontalAlignment.Center);
        panel.depositAddress.Overflow = TextOverflow.EllipsisInMiddle;
        panel.copyButton = MainSceneKit.StackButton(stack, "CopyButton", "Copy address", ButtonStyle.Secondary);
        panel.copyButton.AddListener(panel.CopyToClipboard);
        panel.networkWarning = MainSceneKit.StackText(
            stack,
            "NetworkWarning",
            "Send only USDT on the TRON network (TRC20). Other tokens, or USDT on any other network, sent to this address are lost.",
            140,
            Theme.TypeSmall,
            Theme.Negative,
            bold: true,
            wrap: true);

        // Until the account has arrived the panel keeps this first-registration look.
        foreach (var later in new[] { panel.editButton.GameObject, panel.depositMessage.GameObject, qr, panel.depositAddress.GameObject, panel.copyButton.GameObject, panel.networkWarning.GameObject })
        {
            // A new row that belongs to the saved-wallet look has to join this list, or it would
            // show before a wallet is saved. The panel holds a reference to each of these, so it
            // can bring them back.
            later.SetActive(false);
        }

        // Switched off once everything is wired, so the popup first appears complete.
        root.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Each chip takes half the row, and start must be 0 or 0.5. With 0 the anchors run from 0 to
    /// 0.5 and the pivot is on the left; with 0.5 they run from 0.5 to 1 and the pivot is on the
    /// right. Each chip is SpaceS / 2 narrower than its half, and the pivot keeps its outer edge in
    /// place, so the gap between the two is SpaceS.
    /// </summary>
    private static GameObject Chip(GameObject row, string name, string caption, float start)
    {
        var chip = Ui.Node(row, name);
        chip.Rect.AnchorMin = new Vector2(start, 0);
        chip.Rect.AnchorMax = new Vector2(start + 0.5f, 1);
        chip.Rect.Pivot = new Vector2(start == 0 ? 0 : 1, 0);
        chip.Rect.SizeDelta = new Vector2(-Theme.SpaceS / 2, 0);
        chip.Rect.AnchoredPosition = Vector2.Zero;
        var label = Ui.Text(chip, "Caption", caption, Theme.TypeCaption, horizontal: HorizontalAlignment.Center, bold: true);
        label.Vertical = VerticalAlignment.Middle;
        return chip;
    }
}
