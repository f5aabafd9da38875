using System.Numerics;
using App.Wallet;
using Engine.Core;
using Engine.UI;

namespace App.Scenes;

/// <summary>
/// Lays out the wallet page: the balance with its rupee estimate, the amount on sale, the rate, the switch, where the
/// rupees go and the seller's floor price.
/// </summary>
public static class WalletPage
{
    private const float FloorCaptionWidth = 440;
    private const float SaveWidth = 220;

    /// <param name="openUpiPage">Opens the UPI page, where a payout method is switched on.</param>
    /// <param name="openBankPage">Opens the bank page.</param>
    public static WalletWindow Build(GameObject page, Action openUpiPage, Action openBankPage)
    {
        var wallet = page.AddComponent<WalletWindow>();
        wallet.openUpiPage = openUpiPage;
        wallet.openBankPage = openBankPage;
        var margin = Theme.PageMargin;
        var inset = Theme.SpaceL;

        var card = Ui.Row(page, "BalanceCard", Theme.SpaceM, 520, margin);
        Ui.Card(card);
        Ui.TextRow(card, "BalanceCaption", "Available balance (USDT)", 44, Theme.TypeCaption, Theme.TextSecondary, margin: inset);
        wallet.balance = Ui.TextRow(card, "Balance", "0", 100, Theme.TypeDisplay, bold: true, margin: inset);
        wallet.inrEstimate = Ui.TextRow(card, "InrEstimate", "", 258, Theme.TypeCaption, Theme.TextSecondary, margin: inset);
        wallet.inrEstimate.GameObject.SetActive(false);
        Ui.Panel(Ui.Row(card, "Divider", 340, 2, inset), Theme.Border);
        Ui.TextRow(card, "OnSaleCaption", "On sale (USDT)", 380, Theme.TypeCaption, Theme.TextSecondary, margin: inset);
        wallet.matching = Ui.TextRow(card, "OnSale", "0", 380, Theme.TypeHeading, Theme.Positive, HorizontalAlignment.Right, bold: true, margin: inset);

        var rate = Ui.Row(page, "RateCard", 596, 120, margin);
        Ui.Panel(rate, Theme.PrimarySoft, Theme.RadiusControl);
        wallet.exchangeRate = Ui.Text(rate, "Rate", "Real time exchange rates (INR/T) : ", Theme.TypeCaption, Theme.PrimaryDark, bold: true);
        wallet.exchangeRate.GameObject.Rect.Stretch(inset, 0, inset, 0);

        var start = Ui.Row(page, "SellButton", 760, Theme.ButtonHeight, margin);
        var button = Ui.Button(start, "Start", ButtonStyle.Primary, Theme.TypeHeading);
        button.AddListener(wallet.ClickStart);
        wallet.buttonText = start.Find("Caption")!.GetComponent<Label>();

        var payout = Ui.Row(page, "PayoutButton", 920, 104, margin);
        Ui.Button(payout, "", ButtonStyle.Outline).AddListener(wallet.ClickPayout);
        wallet.payoutText = Ui.Text(payout, "PayoutText", "", Theme.TypeCaption, Theme.TextPrimary);
        wallet.payoutText.GameObject.Rect.Stretch(inset, 0, inset, 0);

        wallet.pausedText = Ui.TextRow(page, "Paused", "", 1040, Theme.TypeCaption, Theme.Warning, bold: true, margin: margin);
        wallet.pausedText.GameObject.SetActive(false);

        var floor = Ui.Row(page, "FloorRow", 1112, Theme.ControlHeight, margin);
        var caption = Ui.Text(floor, "FloorCaption", "Sell only at or above ₹", Theme.TypeCaption, Theme.TextSecondary);
        caption.GameObject.Rect.Place(Ui.LeftCenter, new Vector2(FloorCaptionWidth, Theme.ControlHeight));
        wallet.minRateInput = MainSceneKit.Field(floor, "MinRateField", "Any rate");
        wallet.minRateInput.GameObject.Rect.Stretch(FloorCaptionWidth, 0, SaveWidth + Theme.SpaceS, 0);
        var save = Ui.At(floor, "SaveFloorButton", Ui.RightCenter, new Vector2(SaveWidth, Theme.ControlHeight));
        Ui.Button(save, "Save", ButtonStyle.Secondary).AddListener(wallet.ClickSaveFloor);

        var help = Ui.TextRow(
            page,
            "Help",
            "While selling is on, your USDT is sold at the live rate and the rupees are paid to your active UPI ID or bank account.",
            1276,
            Theme.TypeCaption,
            Theme.TextSecondary,
            margin: margin);
        help.Wrap = true;
        help.Vertical = VerticalAlignment.Top;
        help.GameObject.Rect.SizeDelta = help.GameObject.Rect.SizeDelta with { Y = 160 };

        wallet.touchDisabler = MainSceneKit.BusyOverlay(page, "TouchDisabler");
        return wallet;
    }
}
