/*
 * Checks the generated click by bounds on its length, peak, attack and tail rather than against a
 * stored waveform, so the synthesis may change as long as its envelope stays within them.
 */
using App.Shell;

namespace App.Tests.Audio;

public sealed class ClickSoundTests
{
    [Fact]
    public void TheClickIsAShortBurstThatRisesSoftlyDiesAwayAndNeverClips()
    {
        var clip = ClickSound.Create();
        var samples = clip.Samples.Span;
        var rate = clip.SampleRate;

        Assert.InRange(clip.Length, 0.03f, 0.05f);
        Assert.Equal(samples.Length, (int)MathF.Round(clip.Length * rate));

        var peak = 0f;
        var peakAt = 0;
        for (var i = 0; i < samples.Length; i++)
        {
            Assert.InRange(samples[i], -1f, 1f);
            // The strict comparison keeps the earliest of equally loud samples, so peakAt is the
            // first time the peak is reached.
            if (MathF.Abs(samples[i]) > peak)
            {
                (peak, peakAt) = (MathF.Abs(samples[i]), i);
            }
        }

        Assert.InRange(peak, 0.25f, 1f);
        Assert.True(peakAt < rate * 0.008, "The loudest moment should come within the first milliseconds.");
        Assert.True(MathF.Abs(samples[0]) < 0.01f && MathF.Abs(samples[1]) < 0.05f, "The start should not jump from silence.");
        Assert.True(MathF.Abs(samples[^1]) < 0.001f, "The end should be silent.");
        // A 200th of a second is 5 ms, for example 220 samples at 44100 Hz. The limit scales with
        // the measured peak.
        Assert.True(Loudest(samples[^(rate / 200)..]) < peak * 0.05f, "The last 5 ms should have died away.");
    }

    private static float Loudest(ReadOnlySpan<float> samples)
    {
        var loudest = 0f;
        foreach (var sample in samples)
        {
            loudest = MathF.Max(loudest, MathF.Abs(sample));
        }

        return loudest;
    }
}
