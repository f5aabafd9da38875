/*
 * Builds the confirmation step of a withdrawal as a hidden layer inside the withdraw popup.
 * WithdrawPage calls Build once its own form card exists, because the new card copies that card's
 * position. Build hands the labels, the form card and the popup to a WithdrawConfirmation
 * component, whose click handlers serve the two buttons.
 */
using System.Numerics;
using App.Style;
using App.Wallet;
using App.Widgets;
using Engine.Core;
using Engine.UI;

namespace App.Scenes;

/// <summary>Lays out the withdrawal's confirmation: a card over the withdraw popup with what will be sent, and two buttons.</summary>
internal static class WithdrawConfirmPage
{
    public static WithdrawConfirmation Build(GameObject popupRoot, GameObject formCard, WithdrawPopup popup)
    {
        // It takes the form card's place on the popup's scrim, so the page behind is dimmed once, not twice.
        var root = Ui.Fill(popupRoot, "WithdrawConfirm");
        // Created before the card, so it lies behind the card and over the rest of the popup; at
        // 1% opacity it leaves the scrim's look unchanged.
        Ui.TouchBlocker(root, "TapGuard", Theme.Surface.WithOpacity(0.01f)).SetActive(true);
        // The same width and anchor as the form card, at the form card's own position, so the two
        // appear in one place when swapped.
        var card = Ui.At(root, "Card", Ui.TopCenter, new Vector2(984, 0), formCard.Rect.AnchoredPosition);
        Ui.Card(card);
        MainSceneKit.CardStack(card, Theme.SpaceXs, Theme.SpaceL);
        var confirmation = root.AddComponent<WithdrawConfirmation>();
        confirmation.popup = popup;
        confirmation.form = formCard;

        MainSceneKit.StackText(card, "Title", "Confirm withdrawal", 80, Theme.TypeHeading, Theme.TextPrimary, bold: true);
        Caption(card, "AmountCaption", "You send");
        // Amount, address and remaining balance start empty, to be filled through the component's
        // fields; only the network text is already set here.
        confirmation.amountText = MainSceneKit.StackText(card, "ConfirmAmount", "", 96, Theme.TypeTitle, Theme.TextPrimary, bold: true);
        Caption(card, "AddressCaption", "To the wallet");
        confirmation.addressText = MainSceneKit.StackText(card, "ConfirmAddress", "", 120, Theme.TypeBody, Theme.TextPrimary, bold: true, wrap: true);
        Caption(card, "NetworkCaption", "Network");
        confirmation.networkText = MainSceneKit.StackText(card, "ConfirmNetwork", WithdrawConfirmation.Network, 60, Theme.TypeBody, Theme.TextPrimary);
        Caption(card, "BalanceCaption", "Balance after");
        confirmation.balanceAfterText = MainSceneKit.StackText(card, "ConfirmBalance", "", 60, Theme.TypeBody, Theme.TextPrimary);
        confirmation.amountText.Overflow = TextOverflow.ShrinkToFit;
        confirmation.balanceAfterText.Overflow = TextOverflow.ShrinkToFit;
        MainSceneKit.StackText(
            card,
            "ConfirmNote",
            "A withdrawal cannot be undone. Check every group of the address.",
            90,
            Theme.TypeSmall,
            Theme.Warning,
            wrap: true);

        var buttons = MainSceneKit.StackRow(card, "ConfirmButtons", Theme.ButtonHeight);
        var cancel = Ui.Node(buttons, "ConfirmCancel");
        // The buttons split the row at its middle. Each gives up half of SpaceS, and the pivots
        // hold them to the outer edges, so one full SpaceS is left between them.
        cancel.Rect.AnchorMin = Vector2.Zero;
        cancel.Rect.AnchorMax = new Vector2(0.5f, 1);
        cancel.Rect.Pivot = Vector2.Zero;
        cancel.Rect.SizeDelta = new Vector2(-Theme.SpaceS / 2, 0);
        Ui.Button(cancel, "Cancel", ButtonStyle.Outline).AddListener(confirmation.OnClickCancel);
        cancel.AddComponent<BackKey>();
        var confirm = Ui.Node(buttons, "ConfirmSend");
        confirm.Rect.AnchorMin = new Vector2(0.5f, 0);
        confirm.Rect.AnchorMax = Vector2.One;
        confirm.Rect.Pivot = new Vector2(1, 0);
        confirm.Rect.SizeDelta = new Vector2(-Theme.SpaceS / 2, 0);
        Ui.Button(confirm, "Confirm", ButtonStyle.Primary).AddListener(confirmation.OnClickConfirm);

        // Hidden only after everything is wired, since the popup must open on the form and not on
        // this card.
        root.SetActive(false);
        return confirmation;
    }

    private static void Caption(GameObject card, string name, string text) =>
        MainSceneKit.StackText(card, name, text, 44, Theme.TypeSmall, Theme.TextSecondary, bold: true);
}
