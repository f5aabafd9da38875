using System.Numerics;
using App.Style;
using App.Widgets;
using Engine.Core;
using Engine.UI;

namespace App.Scenes;

/// <summary>
/// The parts the UPI and bank pages share: the scrolling list of row slots with its empty-list message, the add
/// button, the row card, the delete confirmation and the account-type drop-down.
/// </summary>
internal static class PayoutLayout
{
    /// <summary>Row slots on each page; the add panels accept no more entries than this.</summary>
    public const int RowSlots = 15;

    public const float RowHeight = 176;

    private const float ListTop = 120;
    private const float ListBottom = 232;

    private static readonly Picture Chevron = new PictureBuilder()
        .Line(0.3f, 0.4f, 0.5f, 0.6f, 0.09f, Color.White).Line(0.5f, 0.6f, 0.7f, 0.4f, 0.09f, Color.White).Build("chevron-down");

    /// <summary>The page's layout: a hint on top, the list, the message shown while the list is empty, the add button.</summary>
    public static (GameObject Rows, Label BlankMessage, Button AddButton) Page(GameObject page, Picture icon, string hint, string blankText, string addCaption)
    {
        Ui.Panel(page, Theme.Background);
        Ui.TextRow(page, "Hint", hint, Theme.SpaceM, Theme.TypeCaption, Theme.TextSecondary, margin: Theme.PageMargin);

        var list = ScrollView.Create(page, "List", Theme.SpaceS);
        list.GameObject.Rect.Stretch(0, ListTop, 0, ListBottom);
        var stack = list.Content!.GetComponent<VerticalStack>()!;
        stack.PaddingSides = Theme.PageMargin;
        stack.PaddingTop = Theme.SpaceXs;
        stack.PaddingBottom = Theme.SpaceL;

        // The message's own object holds the badge above its text, so showing or hiding the label does both.
        var blank = Ui.At(page, "BlankMessage", Ui.Center, new Vector2(900, 300), new Vector2(0, -120));
        var blankLabel = blank.AddComponent<Label>();
        blankLabel.Text = blankText;
        blankLabel.FontSize = Theme.TypeBody;
        blankLabel.Color = Theme.TextSecondary;
        blankLabel.Horizontal = HorizontalAlignment.Center;
        blankLabel.Vertical = VerticalAlignment.Bottom;
        blankLabel.Wrap = true;
        var badge = Ui.At(blank, "Badge", Ui.TopCenter, new Vector2(150, 150));
        Ui.Panel(badge, Theme.PrimarySoft, Theme.RadiusPill);
        Ui.Icon(badge, "Icon", icon, Theme.Primary, 84);
        blank.SetActive(false);

        var addRow = Ui.At(page, "AddButton", Ui.BottomCenter, new Vector2(1080 - (2 * Theme.PageMargin), Theme.ButtonHeight), new Vector2(0, -Theme.SpaceL));
        var add = Ui.Button(addRow, addCaption);
        return (list.Content, blankLabel, add);
    }

    /// <summary>A row slot: a card with the method's icon, a text column, the switch and the delete control.</summary>
    public static (GameObject Row, GameObject Text, Button Delete) Row(GameObject rows, string name, Picture icon)
    {
        var row = Ui.Node(rows, name);
        row.Rect.SizeDelta = new Vector2(0, RowHeight);
        Ui.Card(row);

        var badge = Ui.At(row, "Badge", Ui.LeftCenter, new Vector2(104, 104), new Vector2(Theme.SpaceM, 0));
        Ui.Panel(badge, Theme.PrimarySoft, Theme.RadiusPill);
        Ui.Icon(badge, "Icon", icon, Theme.Primary, 64);

        // Room on the right for the switch and the delete control; a long id is cut off before the switch.
        var text = Ui.Fill(row, "Text", left: 172, top: Theme.SpaceS, right: 300, bottom: Theme.SpaceS);
        text.AddComponent<RectMask>();

        var deleteObject = Ui.At(row, name + "Delete", Ui.RightCenter, new Vector2(104, 104), new Vector2(-Theme.SpaceS, 0));
        var delete = Ui.IconButton(deleteObject, Icons.Trash, Theme.Negative, 64);
        return (row, text, delete);
    }

    /// <summary>A one-line label in the row's text column: the top line, the bottom line, or centred when alone.</summary>
    public static Label Line(GameObject text, string name, float top, float height, float size, Color color, bool bold)
    {
        var label = Ui.Row(text, name, top, height).AddComponent<Label>();
        label.FontSize = size;
        label.Color = color;
        label.Bold = bold;
        return label;
    }

    /// <summary>A confirmation popup: title, the question, and cancel (the back key) beside the red delete button.</summary>
    public static (GameObject Root, Label Message, Button Cancel, Button Delete, Shell.PopupCloser Closer) DeleteConfirm(GameObject popupLayer, string name, string title)
    {
        var (root, card, closer) = MainSceneKit.Popup(popupLayer, name, new Vector2(936, 0), Ui.Center, Vector2.Zero);
        MainSceneKit.CardStack(card, Theme.SpaceS, Theme.SpaceL);

        var badgeRow = MainSceneKit.StackRow(card, "BadgeRow", 120);
        var badge = Ui.At(badgeRow, "Badge", Ui.TopCenter, new Vector2(120, 120));
        Ui.Panel(badge, Theme.NegativeSoft, Theme.RadiusPill);
        Ui.Icon(badge, "Icon", Icons.Trash, Theme.Negative, 72);
        MainSceneKit.StackText(card, "Title", title, 90, Theme.TypeHeading, Theme.TextPrimary, bold: true, horizontal: HorizontalAlignment.Center);
        var message = MainSceneKit.StackText(card, "Message", "", 150, Theme.TypeBody, Theme.TextSecondary, wrap: true, horizontal: HorizontalAlignment.Center);
        message.GameObject.AddComponent<FitHeightToText>().MinHeight = 150;

        var buttons = MainSceneKit.StackRow(card, "Buttons", Theme.ButtonHeight);
        var cancelObject = Ui.Node(buttons, "CancelButton");
        cancelObject.Rect.AnchorMin = Vector2.Zero;
        cancelObject.Rect.AnchorMax = new Vector2(0.5f, 1);
        cancelObject.Rect.Pivot = Vector2.Zero;
        cancelObject.Rect.SizeDelta = new Vector2(-Theme.SpaceXs, 0);
        cancelObject.Rect.AnchoredPosition = Vector2.Zero;
        var cancel = Ui.Button(cancelObject, "Cancel", ButtonStyle.Outline);
        cancelObject.AddComponent<BackKey>();
        cancel.AddListener(closer.Close);

        var deleteObject = Ui.Node(buttons, "ConfirmDeleteButton");
        deleteObject.Rect.AnchorMin = new Vector2(0.5f, 0);
        deleteObject.Rect.AnchorMax = Vector2.One;
        deleteObject.Rect.Pivot = new Vector2(1, 0);
        deleteObject.Rect.SizeDelta = new Vector2(-Theme.SpaceXs, 0);
        deleteObject.Rect.AnchoredPosition = Vector2.Zero;
        var delete = Ui.Button(deleteObject, "Delete", ButtonStyle.Danger);
        return (root, message, cancel, delete, closer);
    }

    /// <summary>An add panel: its title with a close button that carries the back key; the caller stacks the fields.</summary>
    public static (GameObject Root, GameObject Card, Button Close, Shell.PopupCloser Closer) AddPanel(GameObject popupLayer, string name, string title)
    {
        var (root, card, closer) = MainSceneKit.Popup(popupLayer, name, new Vector2(984, 0), Ui.Center, Vector2.Zero);
        MainSceneKit.CardStack(card, Theme.SpaceXs, Theme.SpaceS);
        var close = MainSceneKit.TitleRow(card, title, closer.Close);
        return (root, card, close, closer);
    }

    /// <summary>A field's caption as a stack row.</summary>
    public static void Caption(GameObject card, string name, string text) =>
        MainSceneKit.StackText(card, name, text, 56, Theme.TypeCaption, Theme.TextSecondary, bold: true);

    /// <summary>
    /// A drop-down as a stack row, looking like a text field with a chevron. Its item label is a hidden label in the
    /// entries' style; the drop-down keeps the chosen option's text in it.
    /// </summary>
    public static Dropdown Choice(GameObject card, string name, IReadOnlyList<string> options)
    {
        var box = MainSceneKit.StackRow(card, name, Theme.ControlHeight);
        var background = Ui.Panel(box, Theme.SurfaceMuted, Theme.RadiusControl);
        background.Outline = Theme.Border;
        var caption = Ui.Text(box, "Caption", "", Theme.TypeBody, Theme.TextPrimary);
        caption.GameObject.Rect.Stretch(Theme.SpaceM, 0, 120, 0);
        Ui.Icon(box, "Chevron", Chevron, Theme.TextSecondary, 64, Ui.RightCenter, new Vector2(-Theme.SpaceM, 0));

        var itemObject = Ui.Node(box, "ItemLabel");
        itemObject.SetActive(false);
        var item = itemObject.AddComponent<Label>();
        item.FontSize = Theme.TypeBody;
        item.Color = Theme.TextPrimary;

        var dropdown = box.AddComponent<Dropdown>();
        dropdown.ItemHeight = Theme.ControlHeight;
        dropdown.ListColor = Theme.Surface;
        dropdown.ChosenItemColor = Theme.PrimarySoft;
        dropdown.ListCornerRadius = Theme.RadiusControl;
        dropdown.CaptionText = caption;
        dropdown.ItemText = item;
        dropdown.Options = options;
        return dropdown;
    }
}
