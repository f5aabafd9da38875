using Engine.Core;
using Engine.UI;

namespace App.Shell;

/// <summary>Plays the click sound whenever the button on the same object is clicked.</summary>
public sealed class ButtonSound : Component
{
    /// <summary>
    /// Gives every button of the runtime its sound as the button is added, whichever builder made it, so that no
    /// button of a page, a list row or an engine widget can be left silent.
    /// </summary>
    public static void GiveEveryButton(Runtime runtime)
    {
        runtime.ComponentAdded -= AddToButton;
        runtime.ComponentAdded += AddToButton;
    }

    protected override void OnCreated()
    {
        if (GetComponent<Button>() is { } button)
        {
            button.AddListener(PlayClick);
        }
        else
        {
            Engine.Services.Log.Warning($"ButtonSound on '{Name}' has no button to listen to.");
        }
    }

    private static void AddToButton(Component component)
    {
        if (component is Button && component.GameObject.GetComponent<ButtonSound>() is null)
        {
            component.GameObject.AddComponent<ButtonSound>();
        }
    }

    private static void PlayClick()
    {
        var manager = AudioManager.Instance;
        manager.PlaySound(manager.clips?.ButtonClips.ButtonNormal, loop: false);
    }
}
