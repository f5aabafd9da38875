using Engine.Core;

namespace App.Scenes;

/// <summary>Builds the Upi page of the main scene into its page area; its popups go on the popup layer.</summary>
public static class UpiPage
{
    public static void Build(MainSceneParts parts, GameObject page)
    {
        Ui.TextRow(page, "Placeholder", "Upi", Theme.SpaceL, Theme.TypeHeading, bold: true, margin: Theme.PageMargin);
    }
}
