using Engine.Services;
using Raylib_cs;

namespace Engine.Desktop.Platform;

/// <summary>
/// Sound through raylib's audio device. Where none opens (no sound card, a virtual screen) it says so once in the
/// log and hands out silent players, so the app runs the same without sound.
/// </summary>
internal sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private readonly List<RaylibAudioPlayer> _players = [];

    private RaylibAudioDevice(bool available) => IsAvailable = available;

    public bool IsAvailable { get; }

    public static RaylibAudioDevice Open()
    {
        AlsaErrorHandler.Install();
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady())
        {
            return new RaylibAudioDevice(available: true);
        }

        Log.Info("No audio output device could be opened; sounds stay silent.");
        return new RaylibAudioDevice(available: false);
    }

    public IAudioPlayer CreatePlayer()
    {
        if (!IsAvailable)
        {
            return new SilentAudioPlayer();
        }

        var player = new RaylibAudioPlayer();
        _players.Add(player);
        return player;
    }

    /// <summary>Whether a player is playing, so that <see cref="Update"/> has to be called while it plays.</summary>
    public bool NeedsUpdates
    {
        get
        {
            foreach (var player in _players)
            {
                if (player.IsPlaying)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Restarts looping players whose clip has ended; the window calls it every turn of its loop.</summary>
    public void Update()
    {
        foreach (var player in _players)
        {
            player.Update();
        }
    }

    public void Dispose()
    {
        foreach (var player in _players)
        {
            player.Dispose();
        }

        _players.Clear();
        if (IsAvailable)
        {
            Raylib.CloseAudioDevice();
        }
    }
}
