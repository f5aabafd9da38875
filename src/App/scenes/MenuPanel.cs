/*
 * Builds the menu popup and returns its MenuItem, leaving the popup inactive until it is switched
 * on. Build fills the popup layer with a root, lays a scrim over all of it and then a card, and
 * places the card's rows at fixed offsets from its top. The scrim, log-out and close controls call
 * methods of that one MenuItem, so the component is added before their listeners are bound.
 */
using System.Numerics;
using App.Shell;
using App.Style;
using App.Widgets;
using Engine.Core;
using Engine.UI;

namespace App.Scenes;

/// <summary>Lays out the menu: the signed-in address, contact, log out and close; a tap on the scrim closes it too.</summary>
public static class MenuPanel
{
    // A door with an arrow leaving it.
    private static readonly Picture LogoutIcon = new PictureBuilder()
        .Line(0.5f, 0.2f, 0.2f, 0.2f, 0.085f, Color.White).Line(0.2f, 0.2f, 0.2f, 0.8f, 0.085f, Color.White)
        .Line(0.2f, 0.8f, 0.5f, 0.8f, 0.085f, Color.White).Line(0.4f, 0.5f, 0.84f, 0.5f, 0.085f, Color.White)
        .Line(0.84f, 0.5f, 0.68f, 0.34f, 0.085f, Color.White).Line(0.84f, 0.5f, 0.68f, 0.66f, 0.085f, Color.White)
        .Build("logout");

    public static MenuItem Build(GameObject popupLayer, GameObject contactPage)
    {
        var root = Ui.Fill(popupLayer, "MenuPanel");
        var scrimObject = Ui.Fill(root, "Scrim");
        Ui.Panel(scrimObject, Theme.Scrim);
        var scrim = scrimObject.AddComponent<Button>();

        // Under the menu button, at the right edge of the app's column however wide the window is.
        var card = Ui.At(root, "Card", Ui.TopCenter, new Vector2(860, 700), new Vector2((MainSceneKit.ColumnWidth / 2) - Theme.SpaceS, Theme.HeaderHeight - Theme.SpaceS));
        // With the pivot on the right edge, the x offset places that edge SpaceS inside the
        // column. A centred pivot would push half of the 860 width, 430 units, past that point.
        card.Rect.Pivot = new Vector2(1, 0);
        Ui.Card(card);
        var animation = root.AddComponent<ShowAnimation>();
        animation.SlideOffset = new Vector2(0, -32);
        var menu = root.AddComponent<MenuItem>();
        menu.uIAnimator = animation;
        scrim.AddListener(menu.Close);

        Ui.TextRow(card, "SignedInCaption", "Signed in as", Theme.SpaceL, Theme.TypeSmall, Theme.TextSecondary, margin: Theme.SpaceL);
        menu.emailTxt = Ui.TextRow(card, "Email", "Loading...", Theme.SpaceL + 48, Theme.TypeCaption, bold: true, margin: Theme.SpaceL);
        menu.emailTxt.Overflow = TextOverflow.EllipsisInMiddle;
        Ui.Panel(Ui.Row(card, "Divider", 200, 2), Theme.Border);

        var contact = Entry(card, "ContactUs", "Contact us", Icons.Chat, Theme.TextPrimary, 220);
        // The contact page is captured here, so it has to exist before the menu is built.
        contact.AddListener(() =>
        {
            contactPage.SetActive(true);
            menu.Close();
        });
        Entry(card, "Logout", "Log out", LogoutIcon, Theme.Negative, 360).AddListener(menu.Logout);

        // The log-out row ends at 360 + 140 = 500, which leaves 30 units above this button.
        var closeRow = Ui.Row(card, "CloseButton", 530, Theme.ButtonHeight, Theme.SpaceL);
        var close = Ui.Button(closeRow, "Close", ButtonStyle.Outline);
        closeRow.AddComponent<BackKey>();
        close.AddListener(menu.Close);

        root.SetActive(false);
        return menu;
    }

    private static Button Entry(GameObject card, string name, string text, Picture icon, Color ink, float top)
    {
        var row = Ui.Row(card, name, top, 140);
        // The caption stays empty because the icon and label are separate: the icon is 60 wide
        // from SpaceL, and the label starts at SpaceL + 90, a gap of 30.
        var button = Ui.Button(row, "", ButtonStyle.Ghost);
        Ui.Icon(row, "Icon", icon, ink, 60, Ui.LeftCenter, new Vector2(Theme.SpaceL, 0));
        var label = Ui.Text(row, "Text", text, Theme.TypeBody, ink);
        label.GameObject.Rect.Stretch(Theme.SpaceL + 90, 0, Theme.SpaceL, 0);
        return button;
    }
}
