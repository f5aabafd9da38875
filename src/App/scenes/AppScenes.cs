using App.Shell;
using Engine.Core;

namespace App.Scenes;

/// <summary>Every scene and template of the app, registered with the runtime.</summary>
public static class AppScenes
{
    public static void RegisterAll(Runtime runtime)
    {
        ButtonSound.GiveEveryButton(runtime);
        runtime.Scenes.Register(Constants.SceneName.Splash, SplashScene.Build);
        runtime.Scenes.Register(Constants.SceneName.Authentication, AuthenticationScene.Build);
        runtime.Scenes.Register(Constants.SceneName.Main, MainScene.Build);
        AccountTemplates.Register(runtime.Templates);
    }
}
