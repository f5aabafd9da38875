/*
 * Builds the support popup once, inside the popup layer, and returns the ContactUs component that
 * sits on its root. MainSceneKit.Popup leaves that root inactive, so whoever holds the returned
 * component opens the popup by activating its object. Each channel button calls one ContactUs
 * handler, while the close button goes through the popup's closer.
 */
using System.Numerics;
using App.Shell;
using App.Style;
using App.Widgets;
using Engine.Core;
using Engine.UI;

namespace App.Scenes;

/// <summary>Lays out the contact page: the three support channels and a close button.</summary>
public static class ContactPage
{
    public static ContactUs Build(GameObject popupLayer)
    {
        var (root, card, closer) = MainSceneKit.Popup(popupLayer, "ContactPage", new Vector2(984, 900), Ui.Center, Vector2.Zero);
        var contact = root.AddComponent<ContactUs>();

        var titleRow = Ui.Row(card, "TitleRow", Theme.SpaceL, 90);
        Ui.Text(titleRow, "Title", "Contact us", Theme.TypeHeading, bold: true).GameObject.Rect.Stretch(Theme.SpaceL, 0, 160, 0);
        MainSceneKit.BackButton(card, "CloseButton", Icons.Close, Ui.TopRight, new Vector2(-Theme.SpaceS, Theme.SpaceS + 8), closer.Close);
        var intro = Ui.TextRow(
            card,
            "Intro",
            "Questions about a sale, a deposit or a withdrawal? Our support team is happy to help.",
            170,
            Theme.TypeCaption,
            Theme.TextSecondary,
            margin: Theme.SpaceL);
        intro.Wrap = true;
        // The wrapped intro takes 170 to 280 from the card's top, so 50 stays free above the first
        // channel at 330. Longer text needs more height here and lower channels.
        intro.GameObject.Rect.SizeDelta = intro.GameObject.Rect.SizeDelta with { Y = 110 };

        Channel(card, "WhatsappChat", "Chat on WhatsApp", 330).AddListener(contact.OnClickWhatsappChat);
        Channel(card, "TelegramChat", "Chat on Telegram", 500).AddListener(contact.OnClickTelegramChat);
        Channel(card, "TelegramGroup", "Join our Telegram group", 670).AddListener(contact.OnClickTelegramGroup);
        return contact;
    }

    /// <summary>
    /// The tops passed in step by 170, so the gap between channels is 170 less Theme.ButtonHeight.
    /// </summary>
    private static Button Channel(GameObject card, string name, string caption, float top)
    {
        var row = Ui.Row(card, name, top, Theme.ButtonHeight, Theme.SpaceL);
        return Ui.Button(row, caption, ButtonStyle.Outline);
    }
}
