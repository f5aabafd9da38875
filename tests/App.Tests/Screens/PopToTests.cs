/*
 * Steps through QueuePopTo on a stack of A, B and C, with C on top. B and C hold their pops open,
 * so a test decides through FinishPop when the next step may run. The callback receives the
 * target's id, and its timing depends on whether the target itself is to be popped.
 */
using VantryUI;
using static App.Tests.Screens.ScreenStackFixture;

namespace App.Tests.Screens;

public sealed class PopToTests : IDisposable
{
    private readonly ScreenStackFixture _fixture = new();
    private readonly List<Screen.Id> _called = [];
    private readonly RecordingScreen _a;
    private readonly RecordingScreen _b;
    private readonly RecordingScreen _c;

    public PopToTests()
    {
        _a = _fixture.Push("A");
        _b = _fixture.Push("B", s => s.HoldPop = true);
        _c = _fixture.Push("C", s => s.HoldPop = true);
        // Drops the entries of the three pushes so that the journals below start with the pop.
        _fixture.Journal.Clear();
    }

    private UIManager Manager => _fixture.Manager;

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void ExcludedTargetGetsTheCallbackAtOnceAndOnlyTheScreensAboveArePopped()
    {
        Manager.QueuePopTo(Id("B"), false, _called.Add);

        // C's pop has started but not finished, and the callback has already run.
        Assert.Equal([Id("B")], _called);
        // B stays, so it gains focus as soon as C loses it, before C's pop hook runs.
        Assert.Equal(["C:focusLost", "B:focus", "C:pop"], _fixture.Journal);

        _c.FinishPop();
        Assert.Same(_b, Manager.GetTopScreen());
        Assert.Same(_b, Manager.GetScreen(Id("B")));
        Assert.Single(_called);
    }

    [Fact]
    public void IncludedTargetGetsTheCallbackOnceAfterItsOwnPopFinished()
    {
        Manager.QueuePopTo(Id("B"), true, _called.Add);

        // B is uncovered only on its way out, so it gets no focus in between.
        Assert.Equal(["C:focusLost", "C:pop"], _fixture.Journal);
        _fixture.Journal.Clear();
        _c.FinishPop();

        Assert.Equal(["B:focusLost", "A:focus", "B:pop"], _fixture.Journal);
        Assert.Same(_a, Manager.GetTopScreen());
        Assert.Empty(_called);

        // A already has focus here, but the callback waits until B reports its pop finished.
        _b.FinishPop();
        Assert.Equal([Id("B")], _called);
        Assert.Same(_a, Manager.GetTopScreen());
        Assert.Empty(_fixture.Warnings);
    }

    [Fact]
    public void TargetNotInTheStackPopsEverythingAndNeverCallsBack()
    {
        // Z matches nothing, so the pops run on through A, which does not hold its pop and needs
        // no FinishPop.
        Manager.QueuePopTo(Id("Z"), true, _called.Add);
        _c.FinishPop();
        _b.FinishPop();

        Assert.Equal(["[UIManager] Z was not in the stack. All screens have been popped."], _fixture.Warnings);
        Assert.Null(Manager.GetTopScreen());
        Assert.Empty(_called);
        _fixture.EndFrame();
        Assert.All([_a, _b, _c], s => Assert.True(s.GameObject.IsDestroyed));
    }
}
