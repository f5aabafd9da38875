/*
 * Follows popped screens whose template sets keepCached: they are hidden instead of destroyed, and
 * a later push of the same template can bring one back. The cache is keyed by template, not by
 * screen id, and holds one screen per template. A reused screen keeps its first id and is not set
 * up again, so the tests tell reuse from a new copy by object identity and SetupCount.
 */
using VantryUI;
using static App.Tests.Screens.ScreenStackFixture;

namespace App.Tests.Screens;

public sealed class ScreenCacheTests : IDisposable
{
    private const string Template = "UI-Cached";

    private readonly ScreenStackFixture _fixture = new();

    public ScreenCacheTests() => _fixture.AddTemplate(Template, s => s.keepCached = true);

    private UIManager Manager => _fixture.Manager;

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void CachedScreenIsReusedUnderItsFirstIdWithoutASecondSetup()
    {
        _fixture.Push("A");
        Manager.QueuePush(Id("First"), null, Template);
        var cached = (RecordingScreen)Manager.GetTopScreen()!;
        Manager.QueuePop();
        // An uncached screen would be destroyed by now; this one is merely inactive.
        _fixture.EndFrame();

        Assert.False(cached.GameObject.ActiveSelf);
        Assert.False(cached.GameObject.IsDestroyed);
        _fixture.Push("B");

        var data = new Screen.Data();
        data.Add("isSignUp", true);
        Manager.QueuePush(Id("Second"), data, Template);

        Assert.Same(cached, Manager.GetTopScreen());
        Assert.True(cached.GameObject.ActiveInHierarchy);
        // Requested as "Second", the screen still answers to "First", so a lookup by the requested
        // id would not find it.
        Assert.Equal(Id("First"), cached.id);
        Assert.Equal(1, cached.SetupCount);
        // Setup is skipped on reuse, but the push hook runs again and gets the new data.
        Assert.Same(data, cached.ReceivedData[^1]);
        Assert.Same(cached.GameObject, _fixture.RootObject.Children[^1]);

        // Moved to the last place, it is renumbered above the screen pushed while it was hidden.
        Assert.Equal([0, 1, 2], _fixture.ScreensUnderRoot.Select(s => s.GetComponent<Engine.UI.Canvas>()!.SortOrder));
    }

    [Fact]
    public void SecondScreenOfACachedTemplateStaysHiddenAndIsNeverReused()
    {
        Manager.QueuePush(Id("X"), null, Template);
        var x = Manager.GetTopScreen()!;
        // X is on the stack and not in the cache, so this push has to create another copy.
        Manager.QueuePush(Id("Y"), null, Template);
        var y = Manager.GetTopScreen()!;
        Assert.NotSame(x, y);

        // Y is popped first and takes the template's place in the cache. X comes second, finds it
        // taken, and stays hidden under the root without being cached.
        Manager.QueuePop();
        Manager.QueuePop();
        _fixture.EndFrame();

        Assert.False(x.GameObject.ActiveSelf);
        Assert.False(x.GameObject.IsDestroyed);
        Assert.Same(_fixture.RootObject, x.GameObject.Parent);

        Manager.QueuePush(Id("Z"), null, Template);
        // The push of Z takes Y out of the cache, so W gets a new copy. That makes three screens
        // under the root: X, Y and the new one.
        Manager.QueuePush(Id("W"), null, Template);

        Assert.Same(y, Manager.GetScreen(Id("Y")));
        Assert.False(x.GameObject.ActiveSelf);
        Assert.Equal(3, _fixture.ScreensUnderRoot.Count());
        Assert.Equal(1, ((RecordingScreen)y).SetupCount);
    }

    [Fact]
    public void PoppedScreenWithoutKeepCachedIsNotReused()
    {
        var first = _fixture.Push("A");
        Manager.QueuePop();

        // Pushed before the frame ends, so the old A may still exist; even then a new copy is
        // made.
        var second = _fixture.Push("A");

        Assert.NotSame(first, second);
        Assert.Equal(1, second.SetupCount);
        _fixture.EndFrame();
        Assert.True(first.GameObject.IsDestroyed);
        Assert.False(second.GameObject.IsDestroyed);
    }
}
