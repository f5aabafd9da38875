using Engine.Core;
using VantryUI;

namespace App.Shell;

// The branded page under the account screens: shown while the scene waits for the routing to push its first
// screen, then put away so it is neither drawn nor read beneath the screens.
public sealed class ShownUntilFirstScreen : Component
{
    protected override void OnFrame()
    {
        if (IsAlive(UIManager.Instance) && UIManager.Instance.GetTopScreen() is not null)
        {
            GameObject.SetActive(false);
        }
    }
}
