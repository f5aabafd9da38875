/*
 * Builds the withdraw popup and returns its WithdrawPopup component with the widgets it works on
 * already assigned. The form is stacked row by row in the card, then the confirmation and the busy
 * overlay are added to the same root. Layers added later lie over earlier ones, so the order of
 * these last calls matters.
 */
using System.Numerics;
using App.Style;
using App.Wallet;
using App.Widgets;
using Engine.Core;
using Engine.UI;

namespace App.Scenes;

/// <summary>Lays out the withdraw popup: destination, amount, the notice of a withdrawal in progress and the button.</summary>
public static class WithdrawPage
{
    public static WithdrawPopup Build(GameObject popupLayer)
    {
        var (root, card, closer) = MainSceneKit.Popup(popupLayer, "WithdrawPage", new Vector2(984, 0), Ui.TopCenter, new Vector2(0, 260));
        var popup = root.AddComponent<WithdrawPopup>();
        MainSceneKit.CardStack(card, Theme.SpaceS, Theme.SpaceM);
        MainSceneKit.TitleRow(card, "Withdraw USDT", closer.Close);

        MainSceneKit.StackText(card, "WalletCaption", "Destination wallet (TRC20)", 50, Theme.TypeCaption, Theme.TextSecondary, bold: true);
        popup.walletInput = MainSceneKit.StackField(card, "WalletInput", "Wallet address");
        // Built straight after the input it belongs to, so the hint takes the next place in the
        // card's stack.
        popup.walletHint = FieldHint.Under(card, "WalletHint", popup.walletInput);
        MainSceneKit.StackText(card, "AmountCaption", "Amount (USDT)", 50, Theme.TypeCaption, Theme.TextSecondary, bold: true);
        popup.amountInput = MainSceneKit.StackField(card, "AmountInput", "0.00");

        // The notice has its own row between the amount and the button. It starts hidden, and the
        // popup receives the whole row so it can be shown or hidden as one.
        var notice = MainSceneKit.StackRow(card, "WithdrawWarning", 230);
        Ui.Panel(notice, Theme.WarningSoft, Theme.RadiusControl);
        Ui.TextRow(notice, "Title", "A withdrawal is in progress", Theme.SpaceS, Theme.TypeCaption, Theme.Warning, bold: true, margin: Theme.SpaceM);
        var warning = notice.AddComponent<WithrawWarning>();
        warning.value = Ui.TextRow(notice, "Value", "Value : ", 90, Theme.TypeCaption, Theme.TextPrimary, margin: Theme.SpaceM);
        warning.wallet = Ui.TextRow(notice, "Wallet", "Wallet : ", 148, Theme.TypeSmall, Theme.TextSecondary, margin: Theme.SpaceM);
        // Cutting the middle keeps both ends of a long address readable.
        warning.wallet.Overflow = TextOverflow.EllipsisInMiddle;
        notice.SetActive(false);
        popup.withdrawWarning = notice;

        var submit = MainSceneKit.StackButton(card, "WithdrawSubmit", "Withdraw", ButtonStyle.Primary);
        submit.AddListener(popup.Withdraw);
        // Enter in the amount field acts as a press of the button; the address field gets no such
        // shortcut here.
        UiInputs.SubmitOnEnter(popup.amountInput, submit);
        MainSceneKit.StackText(
            card,
            "Note",
            "Check the address before you send: USDT sent to a wrong address cannot be recovered.",
            90,
            Theme.TypeSmall,
            Theme.TextMuted,
            wrap: true);

        popup.closer = closer;
        // Needs the finished root and card: the confirmation is laid over the form at the card's
        // position. The busy overlay comes after it, so that it covers both.
        popup.confirmation = WithdrawConfirmPage.Build(root, card, popup);
        popup.touchDisable = MainSceneKit.BusyOverlay(root, "TouchDisable");
        return popup;
    }
}
