using Engine.Services;

namespace App.Shell;

/// <summary>
/// The app's sounds in four groups. Only the button click is played; the other entries stay empty until there are
/// sounds for them.
/// </summary>
public sealed class Clips
{
    // A C# class cannot hold a field and a nested type of one name, so the group fields are in lower camel case.
    public MusicClips musicClips = new();

    public PopupClips popupClips = new();

    public ButtonClips buttonClips = new();

    public GameClips gameClips = new();

    /// <summary>The catalogue the app ships: the click made in code, nothing else.</summary>
    public static Clips CreateDefault() => new() { buttonClips = { ButtonNormal = ClickSound.Create() } };

    public sealed class MusicClips
    {
        public AudioClip? GameBg;

        public AudioClip? MainMenuBg;
    }

    public sealed class PopupClips
    {
        public AudioClip? PopupOpen;

        public AudioClip? PopupClose;
    }

    public sealed class ButtonClips
    {
        public AudioClip? ButtonNormal;
    }

    public sealed class GameClips
    {
        public AudioClip? ChipPlacement;

        public AudioClip? BallHitting;

        public AudioClip? WheelSpin;

        public AudioClip? WinAudio;

        public AudioClip? LoseAudio;
    }
}
