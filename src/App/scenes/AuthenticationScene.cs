using App.Shell;
using App.Style;
using App.Widgets;
using Engine.Core;
using Engine.UI;
using VantryUI;

namespace App.Scenes;

/// <summary>The account scene: the screen manager over its root canvas; the account screens are pushed into it.</summary>
public static class AuthenticationScene
{
    public static void Build(Scene scene)
    {
        var canvas = Ui.RootCanvas("Canvas");
        canvas.AddComponent<CanvasSetter>();
        canvas.AddComponent<FPSLimiter>();
        Ui.Panel(canvas, Theme.Background);
        SplashScene.BrandedPage(canvas).AddComponent<ShownUntilFirstScreen>();

        // Toasts show at the top of the column, above the app's name, or at its bottom when that covers the field in use.
        var column = MainSceneKit.Column(canvas, "ToastColumn");
        Ui.Fill(column, "ToastArea", Theme.PageMargin, Theme.SpaceS, Theme.PageMargin, Theme.SpaceS).AddComponent<ToastArea>();

        var manager = new GameObject("UIManager").AddComponent<UIManager>();
        manager.rootCanvas = canvas.GetComponent<Canvas>();
        manager.resourcePrefabDirectory = AccountTemplates.Directory;

        new GameObject("AuthenticationHandler").AddComponent<AuthenticationHandler>();
    }
}
