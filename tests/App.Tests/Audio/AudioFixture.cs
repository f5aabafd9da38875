using App.Scenes;
using App.Shell;
using App.Tests.Support;
using App.Widgets;
using Engine.Core;
using Engine.Services;
using Engine.UI;

namespace App.Tests.Audio;

/// <summary>
/// A placed <see cref="AudioManager"/> with the app's catalogue and one button built the way every button of the app
/// is, on a manual clock. No audio device is registered, as on a machine without sound: the manager falls back to
/// the silent one, which keeps its players for reading.
/// </summary>
public sealed class AudioFixture : IDisposable
{
    public AudioFixture()
    {
        App.Step();
        var holder = new GameObject("AudioManager");
        Manager = holder.AddComponent<AudioManager>();
        Manager.clips = Clips.CreateDefault();
        var canvas = Ui.RootCanvas("Canvas");
        Button = Ui.Button(Ui.Node(canvas, "Confirm"), "Confirm");
        App.Step();
    }

    public AppTestFixture App { get; } = new();

    public AudioManager Manager { get; }

    public Button Button { get; }

    public AudioClip Click => Manager.clips!.ButtonClips.ButtonNormal!;

    /// <summary>The silent device's players; none before the first sound asks the runtime for a device.</summary>
    public IReadOnlyList<SilentAudioPlayer> Players => App.Runtime.Services.TryGet<IAudioDevice>() is SilentAudioDevice device ? device.Players : [];

    public ObjectPool<IAudioPlayer> Pool => Manager.AudioSourcePool;

    public void Dispose() => App.Dispose();
}
