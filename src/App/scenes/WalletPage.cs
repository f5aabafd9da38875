using System.Numerics;
using App.Style;
using App.Wallet;
using App.Widgets;
using Engine.Core;
using Engine.UI;

namespace App.Scenes;

/// <summary>
/// Lays out the wallet page: the balance with its rupee estimate, the amount on sale, the rate with the last day's chart,
/// the switch, where the rupees go and the seller's floor price.
/// </summary>
public static class WalletPage
{
    private const float FloorCaptionWidth = 440;
    private const float SaveWidth = 220;
    private const float RateRowHeight = 120;
    private const float ChartRoom = 230;
    private const float LabelBand = 46;
    private const float MarkerSize = 22;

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

        // Every digit of a balance counts: a long one is drawn smaller rather than cut.
        wallet.balance.Overflow = TextOverflow.ShrinkToFit;
        wallet.matching.Overflow = TextOverflow.ShrinkToFit;

        var rate = Ui.Row(page, "RateCard", 596, RateRowHeight + ChartRoom, margin);
        Ui.Panel(rate, Theme.PrimarySoft, Theme.RadiusControl);
        wallet.exchangeRate = Ui.Text(rate, "Rate", "Real time exchange rates (INR/T) : ", Theme.TypeCaption, Theme.PrimaryDark, bold: true);
        TopRow(wallet.exchangeRate.GameObject.Rect, RateRowHeight, inset);
        var chart = BuildRateChart(rate, inset);

        // The rows below are placed as if the chart showed; it moves them up while it is hidden.
        var below = ChartRoom;
        var start = Ui.Row(page, "SellButton", 760 + below, Theme.ButtonHeight, margin);
        var button = Ui.Button(start, "Start", ButtonStyle.Primary, Theme.TypeHeading);
        button.AddListener(wallet.ClickStart);
        wallet.buttonText = start.Find("Caption")!.GetComponent<Label>();

        var payout = Ui.Row(page, "PayoutButton", 928 + below, 88, margin);
        Ui.Button(payout, "", ButtonStyle.Outline).AddListener(wallet.ClickPayout);
        wallet.payoutText = Ui.Text(payout, "PayoutText", "", Theme.TypeCaption, Theme.TextPrimary);
        wallet.payoutText.GameObject.Rect.Stretch(inset, 0, inset, 0);

        var floor = Ui.Row(page, "FloorRow", 1040 + below, Theme.ControlHeight, margin);
        var caption = Ui.Text(floor, "FloorCaption", "Sell only at or above ₹", Theme.TypeCaption, Theme.TextSecondary);
        caption.GameObject.Rect.Place(Ui.LeftCenter, new Vector2(FloorCaptionWidth, Theme.ControlHeight));
        wallet.minRateInput = MainSceneKit.Field(floor, "MinRateField", "Any rate");
        wallet.minRateInput.GameObject.Rect.Stretch(FloorCaptionWidth, 0, SaveWidth + Theme.SpaceS, 0);
        var save = Ui.At(floor, "SaveFloorButton", Ui.RightCenter, new Vector2(SaveWidth, Theme.ControlHeight));
        var saveButton = Ui.Button(save, "Save", ButtonStyle.Secondary);
        saveButton.AddListener(wallet.ClickSaveFloor);
        UiInputs.SubmitOnEnter(wallet.minRateInput, saveButton);

        var help = Ui.TextRow(
            page,
            "Help",
            "While selling is on, your USDT is sold at the live rate and the rupees are paid to your active UPI ID or bank account.",
            1204 + below,
            Theme.TypeCaption,
            Theme.TextSecondary,
            margin: margin);
        help.Wrap = true;
        help.Vertical = VerticalAlignment.Top;
        help.GameObject.Rect.SizeDelta = help.GameObject.Rect.SizeDelta with { Y = 120 };

        // While selling is paused by the floor, the notice takes the help's place: it is what the seller needs then.
        wallet.pausedText = Ui.TextRow(page, "Paused", "", 1204 + below, Theme.TypeCaption, Theme.Warning, bold: true, margin: margin);
        wallet.pausedText.Wrap = true;
        wallet.pausedText.Vertical = VerticalAlignment.Top;
        wallet.pausedText.GameObject.Rect.SizeDelta = wallet.pausedText.GameObject.Rect.SizeDelta with { Y = 120 };
        wallet.pausedText.GameObject.SetActive(false);
        wallet.helpText = help.GameObject;

        chart.card = rate;
        chart.rowsBelow = [start, payout, wallet.pausedText.GameObject, floor, help.GameObject];
        wallet.rateChart = chart;

        wallet.touchDisabler = MainSceneKit.BusyOverlay(page, "TouchDisabler");
        return wallet;
    }

    // Under the rate row: the high's label band, the plot with the line and the dot on the current rate, the low's band.
    private static RateChart BuildRateChart(GameObject card, float inset)
    {
        var chart = card.AddComponent<RateChart>();
        chart.room = ChartRoom;
        var area = Ui.Row(card, "RateChart", RateRowHeight - Theme.SpaceS, ChartRoom, inset);
        chart.chart = area;
        chart.highLabel = ChartLabel(Ui.Row(area, "HighBand", 0, LabelBand), "HighLabel");
        var plot = Ui.Row(area, "Plot", LabelBand + 4, ChartRoom - Theme.SpaceS - (2 * LabelBand) - 8);
        chart.line = plot.AddComponent<LineGraph>();
        chart.line.Color = Theme.Primary;
        chart.line.Thickness = 5;
        chart.line.RaycastTarget = false;
        chart.lowLabel = ChartLabel(Ui.Row(area, "LowBand", ChartRoom - Theme.SpaceS - LabelBand, LabelBand), "LowLabel");

        var marker = Ui.Node(plot, "CurrentRate");
        marker.Rect.Pivot = new Vector2(0.5f, 0.5f);
        marker.Rect.SizeDelta = new Vector2(MarkerSize * 2, MarkerSize * 2);
        var halo = Ui.Panel(marker, Theme.Primary.WithOpacity(0.2f), MarkerSize);
        halo.RaycastTarget = false;
        var dot = Ui.Panel(Ui.At(marker, "Dot", Ui.Center, new Vector2(MarkerSize, MarkerSize)), Theme.Primary, MarkerSize / 2);
        dot.Outline = Theme.Surface;
        dot.RaycastTarget = false;
        chart.marker = marker;
        return chart;
    }

    private static void TopRow(RectTransform rect, float height, float inset)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(1, 0);
        rect.Pivot = new Vector2(0.5f, 0);
        rect.SizeDelta = new Vector2(-2 * inset, height);
        rect.AnchoredPosition = Vector2.Zero;
    }

    // The chart places the label along its band, over or under the point it names.
    private static Label ChartLabel(GameObject band, string name)
    {
        var label = Ui.Text(band, name, "", Theme.TypeSmall, Theme.PrimaryDark, bold: true);
        label.GameObject.Rect.AnchorMin = Vector2.Zero;
        label.GameObject.Rect.AnchorMax = new Vector2(0, 1);
        label.GameObject.Rect.Pivot = new Vector2(0, 0.5f);
        label.GameObject.Rect.SizeDelta = new Vector2(360, 0);
        label.Vertical = VerticalAlignment.Middle;
        return label;
    }
}
