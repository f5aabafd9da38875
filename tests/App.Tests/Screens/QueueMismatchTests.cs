/*
 * Covers a queued pop whose screen is no longer on top when its turn comes. A pop remembers the
 * top screen at the time it is queued, and the manager throws if another screen, or none, is there
 * when it runs. The exception surfaces from the FinishPush call that set the queue going, and the
 * tests then check that the queue still works.
 */
using VantryUI;
using static App.Tests.Screens.ScreenStackFixture;

namespace App.Tests.Screens;

public sealed class QueueMismatchTests : IDisposable
{
    private readonly ScreenStackFixture _fixture = new();

    private UIManager Manager => _fixture.Manager;

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void MismatchedPopIsDroppedAndTheRestWaitsForTheNextTrigger()
    {
        _fixture.Push("A");
        var holder = _fixture.Push("Holder", s => s.HoldPush = true);
        _fixture.AddTemplate("C");
        _fixture.AddTemplate("D");
        Manager.QueuePush(Id("C"));
        Manager.QueuePop();
        // The queue is now push C, pop of Holder, push D; once C is stacked, the pop no longer
        // matches.
        Manager.QueuePush(Id("D"));

        var mismatch = Assert.Throws<InvalidOperationException>(holder.FinishPush);

        Assert.Equal("The top screen does not match the queued pop. TopScreen: C, QueuedPop: Holder", mismatch.Message);
        Assert.Equal(["C", "Holder", "A"], StackIds());

        // The exception ended the run before D, so an update is needed to pick it up.
        Manager.OnUpdate();
        Assert.Equal(["D", "C", "Holder", "A"], StackIds());

        // A second update changes nothing: the failed pop was dropped, not kept for a retry.
        Manager.OnUpdate();
        Assert.Equal(["D", "C", "Holder", "A"], StackIds());
    }

    [Fact]
    public void PopQueuedForAScreenAlreadyGoneIsAMismatchWithNoTop()
    {
        _fixture.Push("A", s => s.HoldPush = true);
        Manager.QueuePop();
        // Both pops name A, as it is still on top. The first removes it, and the second finds an
        // empty stack, hence the blank TopScreen in the message.
        Manager.QueuePop();

        var mismatch = Assert.Throws<InvalidOperationException>(((RecordingScreen)Manager.GetTopScreen()!).FinishPush);

        Assert.Equal("The top screen does not match the queued pop. TopScreen: , QueuedPop: A", mismatch.Message);
        Assert.Null(Manager.GetTopScreen());
        _fixture.Push("B");
        Assert.Equal(["B"], StackIds());
    }

    private List<string> StackIds() => _fixture.StackDump();
}
