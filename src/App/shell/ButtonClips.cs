using Engine.Services;

namespace App.Shell;

/// <summary>The button sounds of the clip catalogue.</summary>
public sealed class ButtonClips
{
    public AudioClip? ButtonNormal;
}
