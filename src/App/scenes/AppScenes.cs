using App.Shell;
using Engine.Core;
using Engine.UI;

namespace App.Scenes;

/// <summary>Every scene and template of the app, registered with the runtime.</summary>
public static class AppScenes
{
    public static void RegisterAll(Runtime runtime)
    {
        runtime.Scenes.Register(Constants.SceneName.Splash, SplashScene.Build);
        runtime.Scenes.Register(Constants.SceneName.Authentication, AuthenticationScene.Build);
        runtime.Scenes.Register(Constants.SceneName.Main, BuildMainPlaceholder);
        AccountTemplates.Register(runtime.Templates);
    }

    // Stands in for the main scene until its pages exist.
    private static void BuildMainPlaceholder(Scene scene)
    {
        var canvas = Ui.RootCanvas("Canvas");
        canvas.AddComponent<CanvasSetter>();
        canvas.AddComponent<FPSLimiter>();
        Ui.Panel(canvas, Theme.Background);
        var column = AccountTemplates.Column(canvas);
        AccountTemplates.Brand(column, top: 600);
        Ui.TextRow(column, "Welcome", "You are signed in", 900, Theme.TypeBody, Theme.TextSecondary, HorizontalAlignment.Center);
    }
}
