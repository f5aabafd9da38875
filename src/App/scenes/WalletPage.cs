using App.Wallet;
using Engine.Core;
using Engine.UI;

namespace App.Scenes;

/// <summary>Lays out the wallet page: the balance with its rupee estimate, the amount on sale, the rate and the switch.</summary>
public static class WalletPage
{
    public static WalletWindow Build(GameObject page)
    {
        var wallet = page.AddComponent<WalletWindow>();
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

        var help = Ui.TextRow(
            page,
            "Help",
            "While selling is on, your USDT is sold at the live rate and the rupees are paid to your active UPI ID or bank account.",
            940,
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
