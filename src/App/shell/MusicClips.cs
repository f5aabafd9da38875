using Engine.Services;

namespace App.Shell;

/// <summary>Background music of the clip catalogue.</summary>
public sealed class MusicClips
{
    public AudioClip? GameBg;

    public AudioClip? MainMenuBg;
}
