using App.Session;
using Engine.Core;
using Engine.UI;

namespace App.Shell;

/// <summary>
/// The menu panel: the signed-in address (taken once, when the menu is first opened), logging out and closing with
/// the show animation played backwards.
/// </summary>
public sealed class MenuItem : Component
{
    public Label? emailTxt;

    public ShowAnimation? uIAnimator;

    private bool isClosing;

    private readonly HideAfterReverse hide = new();

    public void Close()
    {
        if (isClosing)
        {
            return;
        }

        isClosing = true;
        hide.Start(GameObject, uIAnimator);
    }

    public void Logout()
    {
        Toasts.Show("Logging out...");
        MainHandler.Instance.Logout();
    }

    protected override void OnCreated() => emailTxt?.Text = MainHandler.Instance.UserData?.Email ?? "Loading...";

    protected override void OnActivated() => isClosing = false;

    protected override void OnDeactivated() => hide.Cancel();
}
