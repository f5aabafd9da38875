namespace Engine.Services;

/// <summary>A sound: a name, a length in seconds and, when it can be heard, mono samples at a sample rate.</summary>
public sealed class AudioClip
{
    /// <summary>A clip with sound: its length follows from the number of samples and the rate.</summary>
    public AudioClip(string name, float[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Length = (float)samples.Length / sampleRate;
    }

    /// <summary>A clip without sound data that still lasts <paramref name="lengthSeconds"/>, for silent hosts and tests.</summary>
    public AudioClip(string name, float lengthSeconds)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentOutOfRangeException.ThrowIfNegative(lengthSeconds);
        Name = name;
        Samples = ReadOnlyMemory<float>.Empty;
        Length = lengthSeconds;
    }

    public string Name { get; }

    /// <summary>Length in seconds.</summary>
    public float Length { get; }

    /// <summary>Mono samples in [-1, 1]; empty for a clip without sound data.</summary>
    public ReadOnlyMemory<float> Samples { get; }

    /// <summary>Samples per second; 0 for a clip without sound data.</summary>
    public int SampleRate { get; }

    public override string ToString() => Name;
}
