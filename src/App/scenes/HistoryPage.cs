/*
 * Assembles the history page around one HistoryWindow component, which receives every control it
 * drives and handles the clicks. The helpers each build one part and return the component the
 * window keeps. The toolbar buttons, rows, empty text and clear question all start inactive, so
 * nothing but the bare page shows until other code activates them. The export and notifier
 * components live on the canvas instead of the page, since MainScene switches pages off when their
 * tab is not selected.
 */
using System.Numerics;
using App.History;
using App.Shell;
using App.Style;
using App.Widgets;
using Engine.Core;
using Engine.UI;

namespace App.Scenes;

/// <summary>
/// Builds the History page of the main scene into its page area: a clear button, the transfer rows in a scroll
/// view and the text shown while there are none; puts the red dot's keeper on the navigation bar's history item.
/// </summary>
public static class HistoryPage
{
    /// <summary>As many rows as the backend reports transfers at most.</summary>
    public const int RowSlots = 100;

    /// <summary>
    /// The lowest band, the time, ends at 174 + 40 = 214, which leaves 26 free at the bottom of the
    /// row.
    /// </summary>
    public const float RowHeight = 240;

    private const float ToolbarHeight = 136;
    private const float RowPadding = 32;
    private const float StatusSize = 88;
    /// <summary>
    /// 32 + 88 + 32 = 152: the padding, the picture and a gap as wide as the padding.
    /// </summary>
    private const float TextLeft = RowPadding + StatusSize + 32;

    public static void Build(MainSceneParts parts, GameObject page)
    {
        // The component must exist before the buttons are wired, as their listeners are methods of
        // this instance.
        var window = page.AddComponent<HistoryWindow>();
        window.clearButton = ClearButton(page);
        window.historyItems = Rows(page);
        window.noneText = NoneText(page);
        window.notificationNavItem = NavItemDot(parts.HistoryNavItem);
        window.clearButton.AddListener(window.OnClickAskClear);
        window.exportButton = ExportButton(page);
        window.exportButton.AddListener(window.OnClickExport);
        // A node on the canvas stays active when the history page is hidden, so leaving the tab
        // does not deactivate the export with it. The overlay it switches belongs to the page.
        var export = Ui.Node(parts.Canvas, "StatementExport").AddComponent<StatementExport>();
        export.touchDisabler = MainSceneKit.BusyOverlay(page, "ExportOverlay");
        window.statementExport = export;
        Ui.Node(parts.Canvas, "TransferNotifier").AddComponent<TransferNotifier>();
        (window.clearQuestion, window.clearQuestionCloser) = ClearQuestion(parts.PopupLayer, window);
    }

    private static Button ExportButton(GameObject page)
    {
        // (136 - 96) / 2 = 20, so the button sits in the middle of the toolbar's height.
        // ClearButton uses the same sum to stay level with it.
        var node = Ui.At(page, "ExportButton", Ui.TopLeft, new Vector2(300, 96), new Vector2(Theme.PageMargin, (ToolbarHeight - 96) / 2));
        var button = Ui.Button(node, "Export CSV", ButtonStyle.Outline, Theme.TypeCaption);
        node.SetActive(false);
        return button;
    }

    /// <summary>
    /// Returns the root and the closer because the window needs both: one to open the question, the
    /// other to close it with its fade. Only Cancel is wired to the closer here; the other two
    /// buttons call the window and leave the closing to it.
    /// </summary>
    private static (GameObject Root, PopupCloser Closer) ClearQuestion(GameObject popupLayer, HistoryWindow window)
    {
        // The height of 0 is only a start: CardStack sizes the card to its rows.
        var (root, card, closer) = MainSceneKit.Popup(popupLayer, "ClearQuestion", new Vector2(936, 0), Ui.Center, Vector2.Zero);
        MainSceneKit.CardStack(card, Theme.SpaceS, Theme.SpaceL);
        MainSceneKit.StackText(card, "Title", "Clear history?", 90, Theme.TypeHeading, Theme.TextPrimary, bold: true, horizontal: HorizontalAlignment.Center);
        MainSceneKit.StackText(
            card,
            "Message",
            "Every transfer goes from your history for good. Export a CSV statement first to keep a copy for your records.",
            200,
            Theme.TypeBody,
            Theme.TextSecondary,
            wrap: true,
            horizontal: HorizontalAlignment.Center);
        MainSceneKit.StackButton(card, "ExportAndClearButton", "Export and clear", ButtonStyle.Primary).AddListener(window.OnClickExportAndClear);
        MainSceneKit.StackButton(card, "ClearWithoutExportButton", "Clear without export", ButtonStyle.Danger).AddListener(window.OnClickClearWithoutExport);
        var cancel = MainSceneKit.StackButton(card, "CancelClearButton", "Cancel", ButtonStyle.Outline);
        // The back key goes to Cancel, so pressing it never clears the history.
        cancel.GameObject.AddComponent<BackKey>();
        cancel.AddListener(closer.Close);
        return (root, closer);
    }

    private static Button ClearButton(GameObject page)
    {
        var node = Ui.At(page, "ClearButton", Ui.TopRight, new Vector2(340, 96), new Vector2(-Theme.PageMargin, (ToolbarHeight - 96) / 2));
        var button = Ui.Button(node, "Clear history", ButtonStyle.Outline, Theme.TypeCaption);
        // Ui.Button names its label "Caption", and this lookup relies on that name; if it changed,
        // the null-forgiving calls would throw while the scene is being built.
        node.Find("Caption")!.GetComponent<Label>()!.Color = Theme.Negative;
        node.SetActive(false);
        return button;
    }

    /// <summary>
    /// Creates all the rows up front, each inactive, so that the window can fill and show existing
    /// rows instead of creating them. The array order is the order on screen, top to bottom; index
    /// 0 is named "HistoryItem 1".
    /// </summary>
    private static HistoryItem[] Rows(GameObject page)
    {
        var list = Ui.Fill(page, "List", top: ToolbarHeight);
        var view = ScrollView.Create(list, "Scroll", spacing: Theme.SpaceS);
        var stack = view.Content!.GetComponent<VerticalStack>()!;
        stack.PaddingSides = Theme.PageMargin;
        stack.PaddingBottom = Theme.SpaceL;

        var rows = new HistoryItem[RowSlots];
        for (var i = 0; i < rows.Length; i++)
        {
            rows[i] = Row(view.Content, $"HistoryItem {i + 1}");
        }

        return rows;
    }

    private static HistoryItem Row(GameObject content, string name)
    {
        var row = Ui.Node(content, name);
        row.Rect.SizeDelta = new Vector2(0, RowHeight);
        Ui.Card(row);

        var status = Ui.At(row, "Status", Ui.TopLeft, new Vector2(StatusSize, StatusSize), new Vector2(RowPadding, RowPadding));
        var picture = status.AddComponent<Image>();
        // White as the tint leaves the green or red painted into the picture unchanged.
        picture.Color = Color.White;
        // Lets touches on the picture fall through to the row behind it.
        picture.RaycastTarget = false;

        var headline = Band(row, "Headline", top: 28, height: 56, Theme.TypeBody, Theme.TextPrimary);
        headline.Bold = true;
        var secondLine = Band(row, "SecondLine", top: 88, height: 82, Theme.TypeSmall, Theme.TextSecondary);
        secondLine.Wrap = true;
        secondLine.Vertical = VerticalAlignment.Top;
        var time = Band(row, "Time", top: 174, height: 40, 28, Theme.TextMuted);

        var item = row.AddComponent<HistoryItem>();
        item.indicationImage = picture;
        item.successSprite = HistoryPictures.Success;
        item.failedSprite = HistoryPictures.Failed;
        item.mainText = headline;
        item.secondaryTxt = secondLine;
        item.timeTxt = time;
        row.SetActive(false);
        return item;
    }

    // A label spanning the row right of the status picture, at a distance from the row's top.
    private static Label Band(GameObject row, string name, float top, float height, float size, Color color)
    {
        // Anchored to the row's top edge and stretched across it. The pivot at zero makes
        // AnchoredPosition the band's top left corner, with Y counted downwards.
        var node = Ui.Node(row, name);
        node.Rect.AnchorMin = Vector2.Zero;
        node.Rect.AnchorMax = new Vector2(1, 0);
        node.Rect.Pivot = Vector2.Zero;
        // The width is the row's less 152 + 32 = 184. In a row 1000 wide the band is 816 wide and
        // runs from 152 to 968, which keeps 32 free on the right.
        node.Rect.SizeDelta = new Vector2(-(TextLeft + RowPadding), height);
        node.Rect.AnchoredPosition = new Vector2(TextLeft, top);
        var label = node.AddComponent<Label>();
        label.FontSize = size;
        label.Color = color;
        return label;
    }

    private static Label NoneText(GameObject page)
    {
        var node = Ui.At(page, "NoneText", Ui.Center, new Vector2(900, 72), new Vector2(0, -40));
        var label = node.AddComponent<Label>();
        label.Text = "No transfers yet";
        label.FontSize = Theme.TypeHeading;
        label.Bold = true;
        label.Color = Theme.TextPrimary;
        label.Horizontal = HorizontalAlignment.Center;

        // Children of the label's object, so that they come and go with it.
        Ui.Icon(node, "Icon", Icons.History, Theme.TextMuted, 140, Ui.TopCenter, new Vector2(0, -180));
        // The label is 72 high, so a hint 88 below its top leaves a gap of 16.
        var hint = Ui.At(node, "Hint", Ui.TopCenter, new Vector2(900, 110), new Vector2(0, 88));
        var hintLabel = Ui.Text(hint, "Label", "Your sells, top-ups and withdrawals will show here.", Theme.TypeCaption, Theme.TextSecondary, HorizontalAlignment.Center);
        hintLabel.Wrap = true;
        hintLabel.Vertical = VerticalAlignment.Top;
        node.SetActive(false);
        return label;
    }

    private static NotificationNavItem NavItemDot(GameObject navItem)
    {
        var dot = navItem.AddComponent<NotificationNavItem>();
        // The name must match the one MainScene.BuildNavItem gives the dot. Only the last tab has
        // one, so this works for the history item and no other.
        dot.redDot = navItem.Find("RedDot");
        return dot;
    }
}
