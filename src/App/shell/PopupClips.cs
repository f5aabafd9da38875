using Engine.Services;

namespace App.Shell;

/// <summary>The sounds of popups opening and closing.</summary>
public sealed class PopupClips
{
    public AudioClip? PopupOpen;

    public AudioClip? PopupClose;
}
