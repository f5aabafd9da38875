/*
 * Drives a screen directly, without pushing it through the manager, to test its finish events and
 * its Setup method. FinishPush and FinishPop raise the events as a finished hook would, and the
 * listener's list counts the calls.
 */
using VantryUI;

namespace App.Tests.Screens;

public sealed class ScreenEventTests : IDisposable
{
    private readonly ScreenStackFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void FinishedEventsHoldEachAddAndRemoveOneOccurrence()
    {
        var screen = new Engine.Core.GameObject("Screen").AddComponent<RecordingScreen>();
        _fixture.Own(screen.GameObject);
        var calls = new List<Screen>();
        Screen.ScreenDelegate listener = calls.Add;

        // No listeners: raising is a no-op.
        screen.FinishPush();
        screen.FinishPop();

        screen.onPushFinished += listener;
        // The same listener added twice is called twice per raise.
        screen.onPushFinished += listener;
        screen.FinishPush();
        Assert.Equal([screen, screen], calls);

        // One removal takes away one of the two, so the next raise adds a single call: 2 + 1 = 3.
        screen.onPushFinished -= listener;
        screen.FinishPush();
        Assert.Equal(3, calls.Count);

        screen.onPushFinished -= listener;
        screen.FinishPush();
        // The listener was never added to the pop event, so this raise leaves the count alone too.
        screen.FinishPop();
        Assert.Equal(3, calls.Count);
    }

    [Fact]
    public void SetupStoresIdAndTemplateThenRunsTheSetupHook()
    {
        var screen = new Engine.Core.GameObject("Screen").AddComponent<RecordingScreen>();
        _fixture.Own(screen.GameObject);
        // Has to be set before Setup, which runs the hook straight away.
        screen.Journal = _fixture.Journal;

        screen.Setup(ScreenStackFixture.Id("UI-SignIn"), "UI-SignInTemplate");

        Assert.Equal(ScreenStackFixture.Id("UI-SignIn"), screen.id);
        Assert.Equal("UI-SignInTemplate", screen.PrefabName);
        // The entry carries the id, so the id was stored before the hook ran.
        Assert.Equal(["UI-SignIn:setup"], _fixture.Journal);
    }
}
