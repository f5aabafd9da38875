namespace Engine.Services;

/// <summary>Plays one clip at a time.</summary>
public interface IAudioPlayer
{
    /// <summary>From 0 (silent) to 1 (full); values outside are clamped.</summary>
    float Volume { get; set; }

    bool Loop { get; set; }

    AudioClip? Clip { get; set; }

    bool IsPlaying { get; }

    /// <summary>Starts the clip from its beginning; without a clip it does nothing.</summary>
    void Play();

    /// <summary>Halts playback where it is.</summary>
    void Pause();

    /// <summary>Halts playback and rewinds to the beginning.</summary>
    void Stop();
}
