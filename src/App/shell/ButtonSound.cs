using Engine.Core;
using Engine.UI;

namespace App.Shell;

/// <summary>Plays the click sound whenever the button on the same object is clicked.</summary>
public sealed class ButtonSound : Component
{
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

    private static void PlayClick()
    {
        var manager = AudioManager.Instance;
        manager.PlaySound(manager.clips?.ButtonClips.ButtonNormal, loop: false);
    }
}
