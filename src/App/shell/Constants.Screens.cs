using VantryUI;

namespace App.Shell;

public static partial class Constants
{
    public static class SceneName
    {
        public const string Splash = "Splash";
        public const string Authentication = "Authentication";
        public const string Main = "Main";
    }

    // Each id's template name is its own name, so the screen manager loads "<directory>/UI-SignIn" and so on.
    public static class UIScreenIds
    {
        public static readonly Screen.Id SignIn = new("UI-SignIn");
        public static readonly Screen.Id SignUp = new("UI-SignUp");
        public static readonly Screen.Id EmailVerifcation = new("UI-EmailVerification");
    }
}
