using System.Numerics;
using App.Shell;
using App.Style;
using App.Widgets;
using Engine.Core;
using Engine.UI;

namespace App.Scenes;

/// <summary>The parts the main scene's pages and popups share: text fields, busy overlays, popups and stacked rows.</summary>
internal static class MainSceneKit
{
    /// <summary>The width of the app's column: a wide window shows a phone-wide app in its middle.</summary>
    public const float ColumnWidth = 1080;

    /// <summary>A full-height column of <see cref="ColumnWidth"/> in the middle of <paramref name="parent"/>.</summary>
    public static GameObject Column(GameObject parent, string name)
    {
        var column = Ui.Node(parent, name);
        column.Rect.AnchorMin = new Vector2(0.5f, 0);
        column.Rect.AnchorMax = new Vector2(0.5f, 1);
        column.Rect.Pivot = new Vector2(0.5f, 0);
        column.Rect.SizeDelta = new Vector2(ColumnWidth, 0);
        column.Rect.AnchoredPosition = Vector2.Zero;
        return column;
    }

    /// <summary>
    /// Makes a built page scroll when the window is too short for it: its rows move into a "Content" child that is
    /// as tall as the page, or as tall as the rows need (and at least <paramref name="minHeight"/>), and the page
    /// becomes the scroll view over it. Busy overlays stay on the page, over whatever is scrolled.
    /// </summary>
    public static ScrollView ScrollingPage(GameObject page, float minHeight = 0)
    {
        var rows = page.Children.Where(child => child.Name != BusyOverlayName).ToArray();
        var overlays = page.Children.Except(rows).ToArray();
        var content = Ui.Node(page, "Content");
        content.Rect.AnchorMin = Vector2.Zero;
        content.Rect.AnchorMax = new Vector2(1, 0);
        content.Rect.Pivot = new Vector2(0.5f, 0);
        content.Rect.AnchoredPosition = Vector2.Zero;
        content.Rect.SizeDelta = Vector2.Zero;
        var needed = minHeight;
        foreach (var row in rows)
        {
            needed = Math.Max(needed, BottomOfTopAnchored(row.Rect) + Theme.SpaceL);
            row.SetParent(content);
        }

        foreach (var overlay in overlays)
        {
            overlay.SetAsLastSibling();
        }

        // Empty parts of the page take the wheel and drags too.
        if (page.GetComponent<Image>() is null)
        {
            Ui.Panel(page, Color.Transparent);
        }

        var view = ScrollView.Attach(page, content);
        view.ContentMinHeight = needed;
        return view;
    }

    // How far down a row anchored to the top reaches; rows anchored otherwise follow the page's height and ask nothing.
    private static float BottomOfTopAnchored(RectTransform rect) =>
        rect.AnchorMin.Y == 0 && rect.AnchorMax.Y == 0
            ? rect.AnchoredPosition.Y + ((1 - rect.Pivot.Y) * rect.SizeDelta.Y)
            : 0;

    /// <summary>A text field: a rounded, outlined box with the input on it, looking like the account screens' fields.</summary>
    public static TextInput Field(GameObject parent, string name, string placeholder) =>
        UiInputs.StyledInput(Ui.Node(parent, name), placeholder).Input;

    /// <summary>The name pages give their busy overlay.</summary>
    public const string BusyOverlayName = "TouchDisabler";

    /// <summary>A hidden full-size layer that swallows taps and shows a spinner while a request runs.</summary>
    public static GameObject BusyOverlay(GameObject parent, string name)
    {
        var overlay = Ui.TouchBlocker(parent, name);
        var spinner = Ui.At(overlay, "Spinner", Ui.Center, new Vector2(120, 120)).AddComponent<Spinner>();
        spinner.Color = Theme.Primary;
        return overlay;
    }

    /// <summary>
    /// A popup on the popup layer, hidden until opened: a scrim over everything and a card. The whole popup fades in
    /// and out; the card also slides up as it appears. The popup closes through its <see cref="PopupCloser"/>.
    /// </summary>
    public static (GameObject Root, GameObject Card, PopupCloser Closer) Popup(GameObject layer, string name, Vector2 cardSize, Vector2 cardAnchor, Vector2 cardOffset)
    {
        var root = Ui.Fill(layer, name);
        Ui.Panel(Ui.Fill(root, "Scrim"), Theme.Scrim);
        var card = Ui.At(root, "Card", cardAnchor, cardSize, cardOffset);
        Ui.Card(card);
        card.AddComponent<ShowAnimation>().SlideOffset = new Vector2(0, 48);
        var fade = root.AddComponent<ShowAnimation>();
        fade.SlideOffset = Vector2.Zero;
        var closer = root.AddComponent<PopupCloser>();
        closer.uIAnimator = fade;
        root.SetActive(false);
        return (root, card, closer);
    }

    /// <summary>A round icon button that carries the back key and runs <paramref name="onClick"/>.</summary>
    public static Button BackButton(GameObject parent, string name, Picture icon, Vector2 anchor, Vector2 offset, Action onClick)
    {
        var node = Ui.At(parent, name, anchor, new Vector2(120, 120), offset);
        var button = Ui.IconButton(node, icon, Theme.TextPrimary, 64);
        node.AddComponent<BackKey>();
        button.AddListener(onClick);
        return button;
    }

    /// <summary>A row for a vertical stack that sets no widths: spans the stack's width less the margins.</summary>
    public static GameObject StackRow(GameObject stack, string name, float height, float margin = Theme.PageMargin)
    {
        var row = Ui.Node(stack, name);
        row.Rect.AnchorMin = Vector2.Zero;
        row.Rect.AnchorMax = new Vector2(1, 0);
        row.Rect.Pivot = new Vector2(0.5f, 0);
        row.Rect.SizeDelta = new Vector2(-2 * margin, height);
        return row;
    }

    /// <summary>A label that is its own stack row, so hiding the label closes its gap.</summary>
    public static Label StackText(GameObject stack, string name, string text, float height, float size, Color color, bool bold = false, bool wrap = false, HorizontalAlignment horizontal = HorizontalAlignment.Left)
    {
        var label = StackRow(stack, name, height).AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Bold = bold;
        label.Wrap = wrap;
        label.Horizontal = horizontal;
        return label;
    }

    /// <summary>A text field as a stack row.</summary>
    public static TextInput StackField(GameObject stack, string name, string placeholder)
    {
        var input = Field(stack, name, placeholder);
        var box = input.GameObject;
        box.Rect.AnchorMin = Vector2.Zero;
        box.Rect.AnchorMax = new Vector2(1, 0);
        box.Rect.Pivot = new Vector2(0.5f, 0);
        box.Rect.SizeDelta = new Vector2(-2 * Theme.PageMargin, Theme.ControlHeight);
        return input;
    }

    /// <summary>A button as a stack row.</summary>
    public static Button StackButton(GameObject stack, string name, string caption, ButtonStyle style)
    {
        var row = StackRow(stack, name, Theme.ButtonHeight);
        return Ui.Button(row, caption, style);
    }

    /// <summary>Makes <paramref name="card"/> a stack of rows that sizes the card to them, with room below the last.</summary>
    public static void CardStack(GameObject card, float spacing, float paddingTop)
    {
        var layout = card.AddComponent<VerticalStack>();
        layout.Spacing = spacing;
        layout.PaddingTop = paddingTop;
        layout.PaddingBottom = Theme.SpaceL;
        layout.ControlChildWidth = false;
    }

    /// <summary>A card stack's title row: the heading, and a close button on the right that carries the back key.</summary>
    public static Button TitleRow(GameObject card, string title, Action onClose)
    {
        var titleRow = StackRow(card, "TitleRow", 120, Theme.SpaceS);
        var titleLabel = Ui.Text(titleRow, "Title", title, Theme.TypeHeading, bold: true);
        titleLabel.GameObject.Rect.Stretch(Theme.SpaceS, 0, 140, 0);
        return BackButton(titleRow, "CloseButton", Icons.Close, Ui.RightCenter, Vector2.Zero, onClose);
    }

    /// <summary>A vertical stack of rows anchored at the top of <paramref name="parent"/>.</summary>
    public static GameObject Stack(GameObject parent, string name, float top, float spacing)
    {
        var stack = Ui.Row(parent, name, top, 0);
        var layout = stack.AddComponent<VerticalStack>();
        layout.Spacing = spacing;
        layout.ControlChildWidth = false;
        return stack;
    }
}
