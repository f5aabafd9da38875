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

    private Action? pendingHide;

    public void Close()
    {
        if (isClosing)
        {
            return;
        }

        isClosing = true;
        if (uIAnimator is null)
        {
            GameObject.SetActive(false);
            return;
        }

        pendingHide = () =>
        {
            StopWaiting();
            GameObject.SetActive(false);
        };
        uIAnimator.Finished += pendingHide;
        uIAnimator.PlayReverse();
    }

    public void Logout()
    {
        Toasts.Show("Logging out...");
        MainHandler.Instance.Logout();
    }

    protected override void OnCreated() => emailTxt?.Text = MainHandler.Instance.UserData?.Email ?? "Loading...";

    protected override void OnActivated() => isClosing = false;

    protected override void OnDeactivated() => StopWaiting();

    private void StopWaiting()
    {
        if (pendingHide is not null && uIAnimator is not null)
        {
            uIAnimator.Finished -= pendingHide;
        }

        pendingHide = null;
    }
}
