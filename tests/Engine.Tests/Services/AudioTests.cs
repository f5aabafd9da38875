/*
 * Checks the length of a clip and the state kept by SilentAudioDevice, which reports itself
 * unavailable yet lets a test read back what its players were told.
 */
using Engine.Services;

namespace Engine.Tests.Services;

public sealed class AudioTests
{
    [Fact]
    public void AClipWithSamplesLastsAsLongAsItsSamples()
    {
        var clip = new AudioClip("click", new float[11025], 44100);

        // 11025 samples at 44100 a second make a quarter of a second.
        Assert.Equal(0.25f, clip.Length);
        Assert.Equal(11025, clip.Samples.Length);
    }

    [Fact]
    public void ASilentPlayerRecordsWhatItWasToldAndNeverPlaysWithoutAClip()
    {
        var device = new SilentAudioDevice();
        var player = device.CreatePlayer();

        player.Play();
        Assert.False(player.IsPlaying);

        player.Clip = new AudioClip("click", 0.2f);
        player.Volume = 3f;
        player.Play();
        Assert.True(player.IsPlaying);
        Assert.Equal(1f, player.Volume);

        player.Pause();
        Assert.False(player.IsPlaying);
        Assert.True(device.Players[0].IsPaused);

        player.Stop();
        Assert.False(device.Players[0].IsPaused);
        // Play was called twice, but the first call had no clip and does not count.
        Assert.Equal(1, device.Players[0].PlayCount);
        Assert.False(device.IsAvailable);
    }
}
