using App.Infrastructure;
using App.Session;
using Engine.Services;
using Engine.Tweens;

namespace App.Shell;

/// <summary>
/// The app's one sound player, persistent across scenes. Short sounds play on players taken from a pool and go back
/// to it when their clip has run out; looping sounds are kept by clip so they can be stopped.
/// </summary>
public sealed class AudioManager : Singleton<AudioManager>, IDisposable
{
    private const string MissingClipError = "Cannot play music. audio clip couldn't find";
    private const float FadeSeconds = 1f;
    private const int ReservedPlayers = 10;
    private const int MostIdlePlayers = 10000;

    /// <summary>The clip catalogue, set where the manager is placed; a manager created on demand has none.</summary>
    public Clips? clips;

    /// <summary>When false, <see cref="PlaySound"/> plays nothing.</summary>
    public bool SoundEnabled = true;

    private ObjectPool<IAudioPlayer>? _audioSourcePool;

    internal Dictionary<AudioClip, IAudioPlayer> Musics { get; } = [];

    internal Dictionary<AudioClip, IAudioPlayer> Sounds { get; } = [];

    internal ObjectPool<IAudioPlayer> AudioSourcePool =>
        _audioSourcePool ?? throw new InvalidOperationException("The audio manager has not been initialised.");

    public void PlaySound(AudioClip? audioClip, bool loop)
    {
        if (!SoundEnabled)
        {
            return;
        }

        if (audioClip is null)
        {
            Log.Error(MissingClipError);
            return;
        }

        var pool = AudioSourcePool;
        var player = pool.Get();
        player.Volume = 1f;
        player.Loop = loop;
        player.Clip = audioClip;
        player.Play();
        if (loop)
        {
            // A loop replaced here could never be stopped again, so it ends now rather than playing on unreachable.
            if (Sounds.Remove(audioClip, out var replaced))
            {
                replaced.Stop();
                pool.Release(replaced);
            }

            Sounds[audioClip] = player;
        }
        else
        {
            Runtime.Tweens.DelayedCall(audioClip.Length, () => pool.Release(player));
        }
    }

    public void StopSound(AudioClip audioClip)
    {
        if (Sounds.Remove(audioClip, out var player))
        {
            player.Stop();
            AudioSourcePool.Release(player);
        }
    }

    public void StopAllSound()
    {
        foreach (var clip in Sounds.Keys.ToArray())
        {
            StopSound(clip);
        }
    }

    public void StopMusic(AudioClip audioClip)
    {
        // Forgotten at once, so that a second stop during the fade cannot hand the same player back twice.
        if (!Musics.Remove(audioClip, out var player))
        {
            return;
        }

        Fade(player, 0f).OnComplete(() =>
        {
            player.Stop();
            AudioSourcePool.Release(player);
        });
    }

    /// <summary>Kept for callers of the sound interface; every sound of the app goes through <see cref="PlaySound"/>.</summary>
    public void PlayOneShot(AudioClip audioClip)
    {
    }

    internal void PauseAllMusic()
    {
        foreach (var player in Musics.Values)
        {
            Fade(player, 0f).OnComplete(player.Pause);
        }
    }

    internal void ResumeAllMusic()
    {
        foreach (var player in Musics.Values)
        {
            player.Volume = 0f;
            Fade(player, 1f);
            player.Play();
        }
    }

    protected override void Init()
    {
        base.Init();

        // The device is looked up as players are made: the window opens its sound device beside itself, and the
        // splash scene that places this manager may start before the window has registered it.
        _audioSourcePool = new ObjectPool<IAudioPlayer>(
            () => Runtime.Services.GetOrAdd<IAudioDevice>(() => new SilentAudioDevice()).CreatePlayer(),
            collectionCheck: true,
            defaultCapacity: ReservedPlayers,
            maxSize: MostIdlePlayers);
    }

    /// <summary>Drops the idle players; the manager plays nothing more.</summary>
    public void Dispose()
    {
        _audioSourcePool?.Dispose();
        _audioSourcePool = null;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        Dispose();
    }

    private Tween Fade(IAudioPlayer player, float to) =>
        Runtime.Tweens.Float(() => player.Volume, volume => player.Volume = volume, to, FadeSeconds);
}
