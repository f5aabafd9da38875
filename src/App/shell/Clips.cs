using Engine.Services;

namespace App.Shell;

/// <summary>
/// The app's sounds in four groups, each field named after its group. Only the button click is played; the other
/// entries stay empty until there are sounds for them.
/// </summary>
public sealed class Clips
{
    public MusicClips MusicClips = new();

    public PopupClips PopupClips = new();

    public ButtonClips ButtonClips = new();

    public GameClips GameClips = new();

    /// <summary>The catalogue the app ships: the click made in code, nothing else.</summary>
    public static Clips CreateDefault() => new() { ButtonClips = { ButtonNormal = ClickSound.Create() } };
}
