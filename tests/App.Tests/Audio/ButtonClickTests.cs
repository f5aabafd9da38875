/*
 * Checks what a button click does to the audio manager's pool of players: when a player is taken,
 * when it comes back, and when none is taken at all. Most tests use AudioFixture, whose silent
 * device keeps its players readable, then click and step the clock by fractions of the clip's
 * length. The last two build the app without that fixture, because they are about how a manager
 * comes to exist and how long it lives.
 */
using App.Scenes;
using App.Shell;
using App.Style;
using App.Tests.Support;
using App.Widgets;
using Engine.Core;
using Engine.Services;

namespace App.Tests.Audio;

public sealed class ButtonClickTests
{
    private const string MissingClip = "Cannot play music. audio clip couldn't find";

    [Fact]
    public void ClicksWithinTheClipUseOnePlayerEachAndTheNextClickReusesAnIdleOne()
    {
        using var audio = new AudioFixture();

        audio.Button.Click();
        audio.Button.Click();
        audio.Button.Click();

        Assert.Equal(3, audio.Players.Count);
        Assert.All(audio.Players, p =>
        {
            Assert.Same(audio.Click, p.Clip);
            Assert.False(p.Loop);
            Assert.Equal(1f, p.Volume);
            Assert.Equal(1, p.PlayCount);
        });

        // At 0.75 of the clip all three players are still out; the next step brings the total to
        // 1.25 lengths, past the end, and all three are back.
        audio.App.Step(audio.Click.Length * 0.75);
        Assert.Equal(0, audio.Pool.CountInactive);
        audio.App.Step(audio.Click.Length * 0.5);
        Assert.Equal(3, audio.Pool.CountInactive);

        audio.Button.Click();

        Assert.Equal(3, audio.Players.Count);
        Assert.Equal(2, audio.Pool.CountInactive);
        // Exactly one player has played twice, so the fourth click reused an idle player instead
        // of creating one.
        Assert.Single(audio.Players, p => p.PlayCount == 2);
        Assert.Empty(audio.App.Errors);
    }

    [Fact]
    public void IconButtonsClickToo()
    {
        using var audio = new AudioFixture();
        var icon = Ui.IconButton(Ui.Node(audio.Button.GameObject.Parent!, "Menu"), Icons.Menu, Theme.TextPrimary);
        audio.App.Step();

        icon.Click();

        Assert.Same(audio.Click, Assert.Single(audio.Players).Clip);
    }

    [Fact]
    public void TheOneShotReturnRunsInRealTimeWhileTheAppIsPaused()
    {
        using var audio = new AudioFixture();
        // At scale 0 scaled time stands still, so a return timed on it would never come and the
        // player would stay out of the pool.
        audio.App.Runtime.Time.TimeScale = 0f;

        audio.Button.Click();
        audio.App.Step(audio.Click.Length + 0.01);

        Assert.Equal(1, audio.Pool.CountInactive);
    }

    [Fact]
    public void WithSoundSwitchedOffAClickTakesNoPlayerAndLogsNothing()
    {
        using var audio = new AudioFixture();
        audio.Manager.SoundEnabled = false;

        audio.Button.Click();
        audio.App.Step();

        // CountAll covers players in use as well as idle ones, so zero means none was ever
        // created.
        Assert.Equal(0, audio.Pool.CountAll);
        Assert.Empty(audio.Players);
        Assert.Empty(audio.App.Log.Lines);
    }

    [Fact]
    public void AClipMissingFromTheCatalogueIsLoggedAndTakesNoPlayer()
    {
        using var audio = new AudioFixture();
        // Replaces the fixture's catalogue with an empty one, leaving the manager in place but
        // without a click clip.
        audio.Manager.clips = new Clips();

        audio.Button.Click();

        Assert.Equal([MissingClip], audio.App.Errors);
        Assert.Equal(0, audio.Pool.CountAll);
    }

    [Fact]
    public void AClickBeforeAnyManagerIsPlacedGetsOneWithoutACatalogueThatCannotFindTheClick()
    {
        // AudioFixture would place a manager itself, so this test uses the bare app and lets the
        // click create one.
        using var app = new AppTestFixture();
        var button = Ui.Button(Ui.Node(Ui.RootCanvas("Canvas"), "Confirm"), "Confirm");
        app.Step();

        button.Click();

        Assert.True(AudioManager.HasInstance);
        Assert.Equal("AudioManager_AutoCreated", AudioManager.Instance.Name);
        Assert.Null(AudioManager.Instance.clips);
        Assert.Equal([MissingClip], app.Errors);
        Assert.Equal(0, AudioManager.Instance.AudioSourcePool.CountAll);
    }

    [Fact]
    public void TheSplashSceneLeavesAManagerWithTheClickThatOutlivesTheSceneChange()
    {
        using var app = new AppTestFixture();
        app.Runtime.Scenes.Register("Splash", SplashScene.Build);
        // This scene places no manager of its own, so the one found after the change can only have
        // survived from the splash.
        app.Runtime.Scenes.Register("Next", scene => { _ = new GameObject("Next"); });
        app.Runtime.Scenes.Load("Splash");
        app.Step();
        var placed = AudioManager.Instance;

        app.Runtime.Scenes.Load("Next");
        app.Step();

        Assert.Same(placed, AudioManager.Instance);
        // A reference to a destroyed object could still compare as the same, so its state is
        // checked as well.
        Assert.False(placed.IsDestroyed);
        Assert.Equal("AudioManager", placed.Name);
        Assert.NotNull(placed.clips?.ButtonClips.ButtonNormal);
    }
}
