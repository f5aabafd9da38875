/*
 * Builds the email verification screen under a given root and hands its live parts to an
 * EmailVerificationUI on that root. The layout comes first, then the component's fields are
 * filled, and only then do the buttons get its handlers. Rows are placed by fixed distances from
 * the top of the card or column, so making one taller means moving those below it.
 */
using System.Numerics;
using App.Account;
using App.Style;
using App.Widgets;
using Engine.Core;
using Engine.UI;

namespace App.Scenes;

/// <summary>The page that waits for the user to open the verification link, with resend and back.</summary>
public static class EmailVerificationTemplate
{
    public static void Build(GameObject root)
    {
        root.Rect.Stretch();
        Ui.Panel(root, Theme.Background);
        var column = AccountTemplates.Column(root);
        AccountTemplates.Brand(column, top: 96);

        // The card runs from 400 to 1520 in the column; the cancel button at 1560 lies outside it,
        // 40 below.
        var card = Ui.Row(column, "Card", 400, 1120, Theme.PageMargin);
        Ui.Card(card);
        var badge = Ui.At(card, "Badge", Ui.TopCenter, new Vector2(200, 200), new Vector2(0, 72));
        Ui.Panel(badge, Theme.PrimarySoft, Theme.RadiusPill);
        Ui.Icon(badge, "Icon", Icons.Mail, Theme.Primary, 120);
        Ui.TextRow(card, "Title", "Verify your email", 316, Theme.TypeTitle, horizontal: HorizontalAlignment.Center, bold: true);
        Ui.TextRow(card, "SentTo", "We sent a verification link to", 436, Theme.TypeBody, Theme.TextSecondary, HorizontalAlignment.Center);
        var address = Ui.TextRow(card, "Address", "", 504, Theme.TypeBody, Theme.TextPrimary, HorizontalAlignment.Center, bold: true, margin: Theme.SpaceM);
        address.Overflow = TextOverflow.EllipsisInMiddle;

        // A long address wraps onto a second line rather than being cut.
        address.Wrap = true;
        address.Vertical = VerticalAlignment.Top;
        // Two lines of address reach from 504 to 614, which leaves 22 before the hint at 636. Top
        // alignment keeps a one-line address close to the "SentTo" line instead of floating in the
        // middle of this height.
        address.GameObject.Rect.SizeDelta = address.GameObject.Rect.SizeDelta with { Y = 110 };
        var hint = Ui.TextRow(
            card,
            "Hint",
            "Open the link in that email. This page moves on by itself as soon as the address is verified.",
            636,
            Theme.TypeCaption,
            Theme.TextMuted,
            HorizontalAlignment.Center,
            margin: Theme.SpaceXl);
        hint.Wrap = true;
        hint.GameObject.Rect.SizeDelta = hint.GameObject.Rect.SizeDelta with { Y = 120 };

        var verified = Ui.Button(Ui.Row(card, "VerifiedButton", 790, Theme.ButtonHeight, Theme.SpaceL), "I have verified my email");
        var resend = Ui.Button(Ui.Row(card, "ResendButton", 950, Theme.ButtonHeight, Theme.SpaceL), "", ButtonStyle.Secondary);
        // The button gets an empty caption and a label of its own, because the screen needs a
        // reference to the text as resendLinkTxt.
        var resendLabel = Ui.Text(resend.GameObject, "Caption", "Resend verification link", Theme.TypeBody, Theme.Primary, HorizontalAlignment.Center, bold: true);

        var cancel = Ui.Button(Ui.Row(column, "CancelButton", 1560, Theme.ButtonHeight, Theme.PageMargin), "Cancel and sign out", ButtonStyle.Ghost);
        // The back key acts through this button, so it signs out just as a tap does.
        cancel.GameObject.AddComponent<BackKey>();

        var screen = root.AddComponent<EmailVerificationUI>();
        screen.resendLinkTxt = resendLabel;
        screen.resendVerificationButton = resend;
        screen.cancelButton = cancel;
        screen.verifiedButton = verified;
        screen.addressTxt = address;
        resend.AddListener(screen.ButtonResendLink);
        cancel.AddListener(screen.ButtonBack);
        verified.AddListener(screen.ButtonVerified);
    }
}
