using System.Numerics;
using App.Style;
using App.Widgets;
using Engine.Core;
using Engine.UI;

namespace App.Scenes;

/// <summary>The account screens' templates, registered under the screen manager's resource directory, and their shared parts.</summary>
public static class AccountTemplates
{
    /// <summary>The screen manager's resource directory in the authentication scene.</summary>
    public const string Directory = "Screens";

    /// <summary>The size of the content column.</summary>
    public static readonly Vector2 ColumnSize = new(1080, 1728);

    public static void Register(TemplateRegistry templates)
    {
        templates.Register($"{Directory}/UI-SignUp", SignUpTemplate.Build);

        // The sign-in route pushes its id without screen data; the same screen then opens on its sign-in tab.
        templates.Register($"{Directory}/UI-SignIn", SignUpTemplate.Build);
        templates.Register($"{Directory}/UI-EmailVerification", EmailVerificationTemplate.Build);
    }

    /// <summary>
    /// A column of <see cref="ColumnSize"/> in the middle of the page, so a wide window shows a phone-sized page in
    /// its middle; the page scrolls it when the window is shorter than the column.
    /// </summary>
    public static GameObject Column(GameObject page)
    {
        var column = Ui.At(page, "Column", Ui.TopCenter, ColumnSize);
        ScrollView.Attach(page, column).CentreShortContent = true;
        return column;
    }

    /// <summary>The app's badge and name, centred under <paramref name="top"/>.</summary>
    public static void Brand(GameObject column, float top)
    {
        var badge = Ui.At(column, "Badge", Ui.TopCenter, new Vector2(132, 132), new Vector2(0, top));
        Ui.Panel(badge, Theme.Primary, Theme.RadiusPill);
        Ui.Icon(badge, "Icon", Icons.Wallet, Theme.OnPrimary, 76);
        Ui.TextRow(column, "AppName", "USDT Seller", top + 150, Theme.TypeHeading, horizontal: HorizontalAlignment.Center, bold: true);
    }
}
