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

    public PopupCloser? closer;

    public void Close()
    {
        if (closer is null)
        {
            GameObject.SetActive(false);
            return;
        }

        closer.Close();
    }

    public void Logout()
    {
        Toasts.Show("Logging out...");
        MainHandler.Instance.Logout();
    }

    protected override void OnCreated() => emailTxt?.Text = MainHandler.Instance.UserData?.Email ?? "Loading...";
}
