using Engine.Services;

namespace App.Shell;

/// <summary>The game sounds of the clip catalogue; the app has none yet.</summary>
public sealed class GameClips
{
    public AudioClip? ChipPlacement;

    public AudioClip? BallHitting;

    public AudioClip? WheelSpin;

    public AudioClip? WinAudio;

    public AudioClip? LoseAudio;
}
