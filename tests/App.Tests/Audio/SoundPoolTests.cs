/*
 * Exercises how the audio manager takes players from a pool and gives them back, with silent
 * players and stepped app time instead of real sound. The manager's Sounds and Musics say which
 * clip holds a player, and the pool's CountInactive says how many have come back. A looped sound
 * holds its player until it is stopped, a one-shot returns its own once the clip's length has
 * passed, and stopped music returns only after its fade.
 */
using Engine.Services;

namespace App.Tests.Audio;

public sealed class SoundPoolTests
{
    /// <summary>
    /// Both clips last 2 seconds, so a step of Length * 3 is 6 seconds and Other.Length + 0.01 just
    /// passes the end of a one-shot.
    /// </summary>
    private static readonly AudioClip Loop = new("Loop", 2f);
    private static readonly AudioClip Other = new("Other", 2f);

    [Fact]
    public void ADeviceRegisteredAfterTheManagerStartedIsTheOneItPlaysThrough()
    {
        // The window opens its sound device beside itself, after the splash scene placed and started the manager.
        using var audio = new AudioFixture();
        var window = new SilentAudioDevice();
        audio.App.Runtime.Services.Add<IAudioDevice>(window);

        audio.Button.Click();

        var player = Assert.Single(window.Players);
        Assert.Same(audio.Click, player.Clip);
        Assert.True(player.IsPlaying);
    }

    [Fact]
    public void LoopingAClipAgainKeepsOnlyTheSecondPlayerAndStopsTheFirst()
    {
        using var audio = new AudioFixture();

        audio.Manager.PlaySound(Loop, loop: true);
        audio.Manager.PlaySound(Loop, loop: true);

        var second = Assert.Single(audio.Manager.Sounds).Value;
        Assert.Same(audio.Players[1], second);
        Assert.True(second.IsPlaying);
        Assert.True(second.Loop);
        Assert.False(audio.Players[0].IsPlaying);
        // The second loop got a new player, not the first one reused, so two exist and the
        // replaced one is idle. Stopping the loop below makes it two idle.
        Assert.Equal(1, audio.Pool.CountInactive);

        audio.Manager.StopSound(Loop);

        Assert.Empty(audio.Manager.Sounds);
        Assert.False(second.IsPlaying);
        Assert.Equal(2, audio.Pool.CountInactive);
    }

    [Fact]
    public void LoopsStayBusyPastTheirLengthUntilStopped()
    {
        using var audio = new AudioFixture();
        audio.Manager.PlaySound(Loop, loop: true);
        audio.Manager.PlaySound(Other, loop: true);

        audio.App.Step(Loop.Length * 3);
        Assert.Equal(0, audio.Pool.CountInactive);

        audio.Manager.StopAllSound();

        Assert.Empty(audio.Manager.Sounds);
        Assert.All(audio.Players, p => Assert.False(p.IsPlaying));
        Assert.Equal(2, audio.Pool.CountInactive);
    }

    [Fact]
    public void StoppingAClipThatWasNeverLoopedDoesNothing()
    {
        using var audio = new AudioFixture();
        audio.Manager.PlaySound(Other, loop: false);

        // StopSound reaches looped clips only: Other is playing as a one-shot and Loop was never
        // played, so neither call may touch the player.
        audio.Manager.StopSound(Other);
        audio.Manager.StopSound(Loop);

        var player = Assert.Single(audio.Players);
        Assert.True(player.IsPlaying);
        Assert.Equal(0, audio.Pool.CountInactive);

        // The one-shot still goes back once, on time, without a double return.
        audio.App.Step(Other.Length + 0.01);
        Assert.Equal(1, audio.Pool.CountInactive);
        Assert.Empty(audio.App.Errors);
    }

    [Fact]
    public void ThePoolRefusesAPlayerReturnedTwice()
    {
        using var audio = new AudioFixture();
        var player = audio.Pool.Get();
        audio.Pool.Release(player);

        Assert.Throws<InvalidOperationException>(() => audio.Pool.Release(player));
        Assert.Equal(1, audio.Pool.CountInactive);
    }

    [Fact]
    public void MusicFadesOutOverASecondBeforeItStops()
    {
        using var audio = new AudioFixture();
        var player = PlayingMusic(audio, Loop);

        audio.Manager.StopMusic(Loop);
        audio.App.Step(0.5);

        Assert.InRange(player.Volume, 0.01f, 0.99f);
        Assert.True(player.IsPlaying);
        // The entry leaves Musics when the fade begins, while the player is still sounding. The
        // second StopMusic below therefore finds nothing, and the fade ends at its own time: 0.5 +
        // 0.6 seconds is past the full second.
        Assert.Empty(audio.Manager.Musics);

        audio.Manager.StopMusic(Loop);
        audio.App.Step(0.6);

        Assert.Equal(0f, player.Volume);
        Assert.False(player.IsPlaying);
        Assert.Equal(1, audio.Pool.CountInactive);
        Assert.Empty(audio.App.Errors);
    }

    [Fact]
    public void PausedMusicFadesOutAndResumedMusicFadesBackIn()
    {
        using var audio = new AudioFixture();
        var player = PlayingMusic(audio, Loop);

        audio.Manager.PauseAllMusic();
        audio.App.Step(1.01);
        Assert.True(player.IsPaused);
        Assert.Equal(0f, player.Volume);

        audio.Manager.ResumeAllMusic();
        Assert.True(player.IsPlaying);
        Assert.Equal(0f, player.Volume);
        audio.App.Step(0.5);
        Assert.InRange(player.Volume, 0.01f, 0.99f);
        audio.App.Step(0.6);
        Assert.Equal(1f, player.Volume);
        // Unlike a stop, a pause keeps the entry and its player, which is how the resume can
        // continue the same one.
        Assert.Same(player, audio.Manager.Musics[Loop]);
    }

    // Nothing in the app starts music, so the test puts a playing music player where the manager keeps them.
    private static SilentAudioPlayer PlayingMusic(AudioFixture audio, AudioClip clip)
    {
        // The player comes from the pool, not a constructor, because the manager releases it there
        // when the music has faded out.
        var player = (SilentAudioPlayer)audio.Pool.Get();
        player.Clip = clip;
        player.Loop = true;
        player.Play();
        audio.Manager.Musics[clip] = player;
        return player;
    }
}
