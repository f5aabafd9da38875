/*
 * Pins down the order and timing of single pushes and pops on the screen stack. Requests run one
 * at a time: while a screen has not reported its push or pop finished, later requests wait in the
 * queue, and FinishPush or FinishPop sets them going within the same call. The tests follow this
 * through the shared journal of hook calls, the callbacks passed to the queue methods and the
 * children under the root object. Screens that do not hold finish inside their own hook, so
 * without a pending request a whole push or pop is done when the queuing call returns.
 */
using Engine.Core;
using VantryUI;
using static App.Tests.Screens.ScreenStackFixture;

namespace App.Tests.Screens;

public sealed class PushAndPopTests : IDisposable
{
    private readonly ScreenStackFixture _fixture = new();

    private UIManager Manager => _fixture.Manager;

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void PushOverATopScreenTakesItsFocusFirst()
    {
        _fixture.Push("A");
        _fixture.Journal.Clear();

        var b = _fixture.Push("B");

        // B is set up while A still has focus, and A loses it before B's push hook runs.
        Assert.Equal(["B:setup", "A:focusLost", "B:push", "B:focus"], _fixture.Journal);
        Assert.Same(b, Manager.GetTopScreen());
        // The top screen is also the last child of the root.
        Assert.Same(b.GameObject, _fixture.RootObject.Children[^1]);
    }

    [Fact]
    public void PopFocusesTheScreenBelowBeforeThePopHookAndDestroysThePoppedScreen()
    {
        var a = _fixture.Push("A");
        var b = _fixture.Push("B");
        _fixture.Journal.Clear();

        Manager.QueuePop();

        Assert.Equal(["B:focusLost", "A:focus", "B:pop"], _fixture.Journal);
        Assert.Same(a, Manager.GetTopScreen());
        Assert.Null(Manager.GetScreen(Id("B")));

        // The popped screen leaves the stack at once, but its destruction is checked after the
        // frame ends.
        _fixture.EndFrame();
        Assert.True(b.GameObject.IsDestroyed);
        Assert.False(a.GameObject.IsDestroyed);
    }

    [Fact]
    public void PushOfAnIdAlreadyStackedOnlyWarns()
    {
        var signUp = _fixture.Push("UI-SignUp");
        _fixture.Journal.Clear();
        var called = false;

        Manager.QueuePush(Id("UI-SignUp"), null, null, _ => called = true);

        Assert.Equal(["Screen UI-SignUp already exists in the stack. Ignoring push request."], _fixture.Warnings);
        // The ignored request does not run its callback, so a caller cannot count on being called
        // back.
        Assert.False(called);
        Assert.Empty(_fixture.Journal);
        Assert.Equal([signUp], _fixture.ScreensUnderRoot);
        Assert.Same(signUp, Manager.GetTopScreen());
    }

    [Fact]
    public void TwoPushesOfOneIdQueuedDuringAPushBothRun()
    {
        var holder = _fixture.Push("Holder", s => s.HoldPush = true);
        _fixture.AddTemplate("B");

        Manager.QueuePush(Id("B"));
        Manager.QueuePush(Id("B"));
        // The duplicate check looks at the stack when a push is queued. Neither B is stacked yet,
        // so both requests get through without a warning.
        Assert.Empty(_fixture.Warnings);
        Assert.Null(Manager.GetScreen(Id("B")));

        holder.FinishPush();

        var stacked = _fixture.ScreensUnderRoot.Where(s => s.id == Id("B")).ToList();
        Assert.Equal(2, stacked.Count);
        Assert.NotSame(stacked[0], stacked[1]);
        // With two screens under one id, the lookup returns the one pushed last.
        Assert.Same(stacked[1], Manager.GetScreen(Id("B")));
        Assert.Empty(_fixture.Warnings);
    }

    [Fact]
    public void ScreenThatNeverFinishesHoldsEveryLaterRequest()
    {
        _fixture.Push("A");
        var holder = _fixture.Push("Holder", s => s.HoldPush = true);
        _fixture.AddTemplate("C");
        var pushed = new List<Screen>();
        var popped = new List<Screen.Id>();

        Manager.QueuePush(Id("C"), null, null, pushed.Add);
        Manager.QueuePop(popped.Add);
        // Three requests now wait behind the holder: the push of C, a pop and a pop down to A.
        Manager.QueuePopTo(Id("A"), false);
        _fixture.Journal.Clear();
        // Neither passing frames nor manager updates push the queue past a screen that has not
        // finished.
        for (var i = 0; i < 5; i++)
        {
            _fixture.EndFrame();
            Manager.OnUpdate();
        }

        Assert.Empty(_fixture.Journal);
        Assert.Empty(pushed);
        Assert.Same(holder, Manager.GetTopScreen());

        // The pop queued while the holder was on top names it, but C is on top once the queue moves on.
        var mismatch = Assert.Throws<InvalidOperationException>(holder.FinishPush);
        Assert.Equal("The top screen does not match the queued pop. TopScreen: C, QueuedPop: Holder", mismatch.Message);
        // C's push completed and ran its callback before the pop was compared with the top screen;
        // the pop's own callback is lost with it.
        Assert.Equal(Id("C"), Assert.Single(pushed).id);
        Assert.Empty(popped);
    }

    [Fact]
    public void HeldPushSkipsFocusWhileAnotherRequestWaits()
    {
        var a = _fixture.Push("A", s => s.HoldPush = true);
        // Nothing else is queued when A is pushed, so it gets focus although its push is still
        // open.
        Assert.Equal(["A:setup", "A:push", "A:focus"], _fixture.Journal);
        _fixture.AddTemplate("B", s => s.HoldPush = true);
        _fixture.AddTemplate("C");
        Manager.QueuePush(Id("B"));
        Manager.QueuePush(Id("C"));
        _fixture.Journal.Clear();

        a.FinishPush();
        // C is already waiting when B is pushed, so B gets no focus.
        Assert.Equal(["B:setup", "A:focusLost", "B:push"], _fixture.Journal);

        _fixture.Journal.Clear();
        ((RecordingScreen)Manager.GetScreen(Id("B"))!).FinishPush();
        // B still receives focusLost although it never had focus, so a hook must not assume the
        // two come in pairs. C is last in the queue and does get focus.
        Assert.Equal(["C:setup", "B:focusLost", "C:push", "C:focus"], _fixture.Journal);
    }

    [Fact]
    public void EmptyScreenPushAndPopCompleteWithinTheQueuingCall()
    {
        _fixture.Runtime.Templates.Register("UI/UI-Empty", root => root.AddComponent<EmptyScreen>());
        Screen? pushed = null;
        Screen.Id? popped = null;

        // The callback has run by the time QueuePush returns, which is why the local can be read
        // on the next line.
        Manager.QueuePush(Id("UI-Empty"), null, null, screen => pushed = screen);

        var empty = Assert.IsType<EmptyScreen>(pushed);
        Assert.Same(empty, Manager.GetTopScreen());
        // With no template name given, the id's own name is used for the template.
        Assert.Equal("UI-Empty", empty.PrefabName);
        Assert.NotNull(empty.GetComponent<Engine.UI.Canvas>());
        Assert.NotNull(empty.GetComponent<Engine.UI.GraphicRaycaster>());

        Manager.QueuePop(id => popped = id);

        Assert.Equal(Id("UI-Empty"), popped);
        Assert.Null(Manager.GetTopScreen());
        _fixture.EndFrame();
        Assert.True(empty.GameObject.IsDestroyed);
    }

    [Fact]
    public void PopOfAnEmptyStackDoesNothing()
    {
        var called = false;

        Manager.QueuePop(_ => called = true);

        Assert.False(called);
        Assert.Empty(_fixture.Log.Lines);
        // The ignored pop leaves nothing behind in the queue that could block this push.
        _fixture.Push("A");
        Assert.Equal(Id("A"), Manager.GetTopScreen()!.id);
    }

    [Fact]
    public void PushDataReachesThePushHookUncopied()
    {
        var data = new Screen.Data();
        data.Add("isSignUp", true);

        var signUp = _fixture.Push("UI-SignUp", data: data);
        var plain = _fixture.Push("UI-SignIn");

        // The hook sees the caller's own object, so later changes to it would show in the screen;
        // a push without data delivers null.
        Assert.Same(data, Assert.Single(signUp.ReceivedData));
        Assert.Null(Assert.Single(plain.ReceivedData));
    }

    [Fact]
    public void RequestStartedFromAFinishCallbackKeepsItsOwnCallback()
    {
        _fixture.AddTemplate("A");
        _fixture.AddTemplate("Holder", s => s.HoldPush = true);
        var pushed = new List<string>();

        Manager.QueuePush(Id("A"), null, null, a =>
        {
            pushed.Add($"{a.id}");
            // This push starts while A's callback is still running. If the manager cleared its
            // stored callback after calling it, Holder's would be wiped and the last check would
            // see just "A".
            Manager.QueuePush(Id("Holder"), null, null, h => pushed.Add($"{h.id}"));
        });
        Assert.Equal(["A"], pushed);

        ((RecordingScreen)Manager.GetTopScreen()!).FinishPush();

        Assert.Equal(["A", "Holder"], pushed);
    }

    [Fact]
    public void PopStartedFromAPopCallbackKeepsItsOwnCallback()
    {
        _fixture.Push("A", s => s.HoldPop = true);
        _fixture.Push("B");
        var popped = new List<Screen.Id>();

        Manager.QueuePop(b =>
        {
            // The same rule for pops: A's pop begins inside B's callback and must keep the
            // callback it was given.
            popped.Add(b);
            Manager.QueuePop(popped.Add);
        });
        Assert.Equal([Id("B")], popped);

        ((RecordingScreen)_fixture.ScreensUnderRoot.First()).FinishPop();

        // A's id arrives after its held pop is finished, which shows that the nested callback
        // survived.
        Assert.Equal([Id("B"), Id("A")], popped);
    }
}
