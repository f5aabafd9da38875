/*
 * Runs the scheduler and its wait together on a simulated clock and checks that the loop sleeps
 * until something needs it. A turn either runs a frame or comes back idle; Rest gives the time to
 * wait after it, the wait ends at that timeout, at a wake or at window events, and the next turn
 * does the work. LoopTurn makes one such round, and DuringNextWait plants an action at a given
 * moment inside the coming wait. Because time is simulated, frame times can be compared closely
 * with due times.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Desktop.Loop;
using Engine.Desktop.Platform;
using Engine.Tasks;
using Engine.UI;
using Raylib_cs;
using Image = Engine.UI.Image;

namespace Engine.Desktop.Tests;

/// <summary>The window loop waiting on window events: as long as nothing is due, no longer, and never past input or a wake.</summary>
public sealed class LoopWaitTests
{
    private readonly ScriptedWait _wait;
    private readonly SchedulerFixture _fixture;

    /// <summary>
    /// The fixture makes its wait through this callback, passing its own clock; the local catches
    /// the instance so that tests can script it. The callback must have run by the time the
    /// fixture's constructor returns, or _wait would be null.
    /// </summary>
    public LoopWaitTests()
    {
        ScriptedWait? wait = null;
        _fixture = new SchedulerFixture(clock => wait = new ScriptedWait(clock));
        _wait = wait!;
    }

    [Fact]
    public void AStillPageWaitsForGoodUntilAnotherThreadWakesItAndThenRunsThePostedWorkAtOnce()
    {
        _fixture.Settle();
        var idle = _fixture.Turn();
        Assert.False(idle.RanFrame);
        Assert.Equal(Timeout.InfiniteTimeSpan, _fixture.Scheduler.Rest(idle));

        var ran = false;
        var postedAt = 0.0;
        // Blocking on the task makes the post from the other thread finish five seconds into the
        // wait. Wake is not called here, so the post itself has to end the wait.
        _wait.DuringNextWait(5, () => Task.Run(() =>
        {
            postedAt = _fixture.Clock.Elapsed.TotalSeconds;
            _fixture.Runtime.MainThread.Post(() => ran = true);
        }).Wait());
        Assert.Equal(WaitEnd.Woken, _fixture.Wait.Wait(_fixture.Scheduler.Rest(idle)));

        Assert.True(_fixture.Turn().RanFrame);
        Assert.True(ran);
        // Equal times mean that the frame ran at the very moment of the post, with no polling
        // delay.
        Assert.Equal(postedAt, _fixture.Runtime.Time.UnscaledTime);
    }

    /// <summary>
    /// Arrange matches these names by their exact text; one it did not match would add no check,
    /// and the test would fail as if nothing had happened.
    /// </summary>
    public static TheoryData<string> DueThings => ["a routine waiting 60 s", "a delayed call in 2.5 s", "a toast shown for 2 s", "a caret blink", "all of them"];

    // The loop waits straight through to the soonest due thing, which then runs within the wait's millisecond: not a
    // poll interval or a frame later, and not never.
    [Theory]
    [MemberData(nameof(DueThings))]
    public void TheLoopWaitsUntilTheNextDueThingAndNoLonger(string what)
    {
        var (due, happened) = Arrange(what);

        // Three turns leave room for an idle turn that waits and the frame after it, but not for
        // repeated polling.
        for (var turn = 0; turn < 3 && !happened(); turn++)
        {
            _fixture.LoopTurn();
        }

        Assert.True(happened(), $"{what} did not happen after three turns of the loop");
        // The loop stops at the frame in which the thing happened, so this is that frame's time
        // less the due time; a negative value would mean it ran early.
        var late = _fixture.Runtime.Time.UnscaledTime - due;
        Assert.InRange(late, 0, 0.001);
    }

    [Fact]
    public void InputArrivingDuringTheWaitEndsItAndIsHandledInOrderInTheNextFrame()
    {
        var fields = new List<TextInput>();
        for (var i = 0; i < 2; i++)
        {
            var field = new GameObject($"Field{i}", _fixture.Page);
            field.Rect.Place(Vector2.Zero, new Vector2(600, 100), new Vector2(100, 300 + (150 * i)));
            field.AddComponent<Image>();
            fields.Add(field.AddComponent<TextInput>());
        }

        _fixture.Settle();
        fields[0].Focus();
        _fixture.Settle();
        var before = _fixture.Clock.Elapsed.TotalSeconds;

        // Letters, a Tab and a letter, all between two polls, 0.2 s into a wait for the caret's next blink.
        WindowEvent[] typed = [WindowEvent.Char('a'), WindowEvent.Char('b'), WindowEvent.Key((int)KeyboardKey.Tab), WindowEvent.Char('c')];
        // The four events arrive in a single poll, so their order in the array is what tells the
        // letters before the Tab from the one after it.
        _wait.DuringNextWait(0.2, () => _fixture.Raw.Enqueue(new RawPoll { Events = typed }));
        var (idle, end) = _fixture.LoopTurn();
        Assert.False(idle.RanFrame);
        Assert.Equal(WaitEnd.WindowEvents, end);

        var (step, _) = _fixture.LoopTurn();
        Assert.True(step.RanFrame && step.Draw);
        // The frame carries the time at which the input arrived, not that of the caret blink the
        // loop was waiting for.
        Assert.Equal(before + 0.2, _fixture.Runtime.Time.UnscaledTime, 6);
        // Tab moves the focus between the letters: "ab" stays in the first field and "c" goes to
        // the second.
        Assert.Equal(("ab", "c"), (fields[0].Text, fields[1].Text));
        Assert.Same(fields[1], _fixture.Ui.Focused);
    }

    [Fact]
    public void WhileASpinnerTurnsTheLoopRestsOnlyUntilTheFrameRateAllowsTheNextFrame()
    {
        var ring = new GameObject("Busy", _fixture.Page);
        ring.Rect.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(400, 400));
        ring.AddComponent<Spinner>();
        _fixture.Turn();

        var start = _fixture.Clock.Elapsed.TotalSeconds;
        var draws = _fixture.Draws;
        while (_fixture.Clock.Elapsed.TotalSeconds - start < 0.5)
        {
            _fixture.LoopTurn();
        }

        Assert.InRange(_fixture.Draws - draws, 28, 31);
        // No rest may exceed one frame interval, about 16.7 ms, or the spinner would miss frames.
        Assert.All(_wait.Timeouts, timeout => Assert.InRange(timeout.TotalSeconds, 0, 1.0 / 60));
    }

    // Sets up the due thing on a settled page; returns when it is due and how to tell that it happened.
    private (double Due, Func<bool> Happened) Arrange(string what)
    {
        _fixture.Settle();
        var now = _fixture.Runtime.Time.UnscaledTime;
        // Starting from infinity lets Math.Min keep the soonest time; with "all of them" that is
        // the caret blink, half a second after focus.
        var due = double.PositiveInfinity;
        var checks = new List<Func<bool>>();
        if (what is "a routine waiting 60 s" or "all of them")
        {
            var waiter = _fixture.Page.AddComponent<Waiter>();
            _fixture.Settle();
            due = Math.Min(due, waiter.StartedAt + 60);
            checks.Add(() => waiter.Done);
        }

        if (what is "a delayed call in 2.5 s" or "all of them")
        {
            var called = false;
            _fixture.Runtime.Tweens.DelayedCall(2.5f, () => called = true);
            due = Math.Min(due, now + 2.5);
            checks.Add(() => called);
        }

        if (what is "a toast shown for 2 s" or "all of them")
        {
            // Shown by the next frame, run here without moving the clock on.
            _fixture.Ui.Toasts.Show("Saved", 2);
            Assert.True(_fixture.Turn().RanFrame);
            due = Math.Min(due, _fixture.Runtime.Time.UnscaledTime + 2);
            checks.Add(() => _fixture.Ui.Toasts.Current is null);
        }

        if (what is "a caret blink" or "all of them")
        {
            var field = new GameObject("Field", _fixture.Page);
            field.Rect.Place(Vector2.Zero, new Vector2(600, 100), new Vector2(100, 300));
            field.AddComponent<Image>();
            var input = field.AddComponent<TextInput>();
            _fixture.Settle();
            input.Focus();
            // Read before settling, because the blink is timed from the moment of focus.
            var focusedAt = _fixture.Runtime.Time.UnscaledTime;
            _fixture.Settle();
            // Taken after settling, so that drawing the newly focused field is not mistaken for a
            // blink.
            var draws = _fixture.Draws;
            due = Math.Min(due, focusedAt + 0.5);
            checks.Add(() => _fixture.Draws > draws);
        }

        _fixture.Settle();
        // A check that is already true would let the caller pass without waiting at all.
        Assert.False(checks.Any(check => check()), "it happened before the loop waited");
        return (due, () => checks.Any(check => check()));
    }

    private sealed class Waiter : Component
    {
        /// <summary>
        /// Lets Arrange work out the due time from the moment the routine really started.
        /// </summary>
        public double StartedAt { get; private set; }

        public bool Done { get; private set; }

        protected override void OnStarted()
        {
            StartedAt = Runtime.Time.UnscaledTime;
            StartRoutine(Wait());
        }

        private IEnumerator Wait()
        {
            yield return new WaitRealSeconds(60);
            Done = true;
        }
    }
}
