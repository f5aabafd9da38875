namespace Engine.Services;

/// <summary>A player that makes no sound and records what it was told: clip, volume, loop flag and playing state.</summary>
public sealed class SilentAudioPlayer : IAudioPlayer
{
    private float _volume = 1f;

    public float Volume
    {
        get => _volume;
        set => _volume = Math.Clamp(value, 0f, 1f);
    }

    public bool Loop { get; set; }

    public AudioClip? Clip { get; set; }

    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>How many times playback was started.</summary>
    public int PlayCount { get; private set; }

    public void Play()
    {
        if (Clip is null)
        {
            return;
        }

        IsPlaying = true;
        IsPaused = false;
        PlayCount++;
    }

    public void Pause()
    {
        if (!IsPlaying)
        {
            return;
        }

        IsPlaying = false;
        IsPaused = true;
    }

    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
    }
}
