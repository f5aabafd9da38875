using Engine.Services;

namespace App.Shell;

/// <summary>
/// The button click, made in code so that the app ships no sound file: a short sine burst with a soft attack that
/// dies away quickly and ends in silence.
/// </summary>
public static class ClickSound
{
    public const int SampleRate = 44100;

    public const float Seconds = 0.04f;

    private const float Peak = 0.55f;
    private const float HighHertz = 1900f;
    private const float LowHertz = 620f;

    // A ramp this short still reads as a click, but the wave no longer jumps from silence, which would pop.
    private const float AttackSeconds = 0.0015f;
    private const float DecaySeconds = 0.007f;
    private const float ReleaseSeconds = 0.005f;

    public static AudioClip Create(string name = "ButtonNormal")
    {
        var count = (int)MathF.Round(Seconds * SampleRate);
        var samples = new float[count];
        for (var i = 0; i < count; i++)
        {
            var t = (float)i / SampleRate;
            var tone = (0.7f * MathF.Sin(2f * MathF.PI * HighHertz * t)) + (0.3f * MathF.Sin(2f * MathF.PI * LowHertz * t));
            samples[i] = Peak * Envelope(t, (float)(count - 1 - i) / SampleRate) * tone;
        }

        return new AudioClip(name, samples, SampleRate);
    }

    private static float Envelope(float sinceStart, float untilEnd)
    {
        var attack = sinceStart < AttackSeconds ? RaisedCosine(sinceStart / AttackSeconds) : 1f;
        var release = untilEnd < ReleaseSeconds ? RaisedCosine(untilEnd / ReleaseSeconds) : 1f;
        return attack * release * MathF.Exp(-sinceStart / DecaySeconds);
    }

    private static float RaisedCosine(float fraction) => 0.5f * (1f - MathF.Cos(MathF.PI * fraction));
}
