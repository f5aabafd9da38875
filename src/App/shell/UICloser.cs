using Engine.Core;
using Engine.Services;
using Engine.UI;
using VantryUI;

namespace App.Shell;

/// <summary>A close button that pops the top screen of the screen manager.</summary>
public sealed class UICloser : Component
{
    private Button? btn;

    protected override void OnCreated()
    {
        btn = GetComponent<Button>();
        if (btn is null)
        {
            Log.Warning($"UICloser on '{Name}' has no Button to listen to.");
            return;
        }

        btn.AddListener(OnClick);
    }

    // A scene without a screen manager (the main scene) has no screen to pop, so the tap does nothing.
    private static void OnClick()
    {
        if (Component.IsAlive(UIManager.Instance))
        {
            UIManager.Instance.QueuePop();
        }
    }
}
