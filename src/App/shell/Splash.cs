using App.Session;
using Engine.Core;

namespace App.Shell;

// The hub is placed inactive in the splash scene; the first entry activates it, and a later entry leaves the
// running hub in charge and this copy inactive.
public sealed class Splash : Component
{
    // Assigned by the scene: the inactive object that carries the hub.
    internal GameObject? mainHandler;

    protected override void OnStarted()
    {
        if (!MainHandler.HasInstance && mainHandler is not null)
        {
            mainHandler.SetActive(true);
        }
    }
}
