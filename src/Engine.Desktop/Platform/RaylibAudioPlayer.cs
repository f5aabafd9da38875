/*
 * Keeps apart whether a raylib sound is loaded and whether the player counts as playing. Setting
 * the clip swaps the loaded sound, and the playback methods call raylib only while one is loaded.
 * The end of a sound is noticed only by polling, so Update has to be called regularly; it replays
 * a looping clip or clears the playing state. Dispose has to run before the audio device closes.
 */
using Engine.Services;
using Raylib_cs;

namespace Engine.Desktop.Platform;

/// <summary>Plays one clip as a raylib sound made from the clip's samples; loops by replaying when it ends.</summary>
internal sealed class RaylibAudioPlayer : IAudioPlayer, IDisposable
{
    private AudioClip? _clip;
    private Sound _sound;
    /// <summary>
    /// True only while _sound holds a sound to unload; a clip without samples or with a sample rate
    /// of 0 leaves it false.
    /// </summary>
    private bool _loaded;
    private float _volume = 1f;
    private bool _playing;

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_loaded)
            {
                Raylib.SetSoundVolume(_sound, _volume);
            }
        }
    }

    public bool Loop { get; set; }

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
            {
                return;
            }

            // Also clears the playing state, so a new clip waits for Play.
            Unload();
            _clip = value;
            if (value is { SampleRate: > 0 } && !value.Samples.IsEmpty)
            {
                _sound = Load(value);
                _loaded = true;
                Raylib.SetSoundVolume(_sound, _volume);
            }
        }
    }

    public bool IsPlaying => _playing;

    public void Play()
    {
        if (_clip is null)
        {
            return;
        }

        _playing = true;
        if (_loaded)
        {
            Raylib.StopSound(_sound);
            Raylib.PlaySound(_sound);
        }
    }

    public void Pause()
    {
        if (!_playing)
        {
            return;
        }

        _playing = false;
        if (_loaded)
        {
            Raylib.PauseSound(_sound);
        }
    }

    public void Stop()
    {
        _playing = false;
        if (_loaded)
        {
            Raylib.StopSound(_sound);
        }
    }

    internal void Update()
    {
        // Pause and Stop clear _playing, so a sound that is silent while _playing is still set has
        // run to its end.
        if (!_playing || (_loaded && Raylib.IsSoundPlaying(_sound)))
        {
            return;
        }

        // A clip without samples has nothing to hear; it ends at once unless it loops.
        if (Loop && _loaded)
        {
            Raylib.PlaySound(_sound);
        }
        else if (!Loop)
        {
            _playing = false;
        }
    }

    public void Dispose() => Unload();

    private void Unload()
    {
        if (_loaded)
        {
            Raylib.StopSound(_sound);
            Raylib.UnloadSound(_sound);
            _loaded = false;
        }

        _playing = false;
    }

    private static unsafe Sound Load(AudioClip clip)
    {
        // The samples must not move while raylib reads them through the raw pointer.
        using var pin = clip.Samples.Pin();
        var wave = new Wave
        {
            SampleCount = (uint)clip.Samples.Length,
            SampleRate = (uint)clip.SampleRate,
            SampleSize = 32,
            Channels = 1,
            Data = pin.Pointer,
        };

        // The sound keeps its own copy of the samples, converted to the device's format.
        return Raylib.LoadSoundFromWave(wave);
    }
}
