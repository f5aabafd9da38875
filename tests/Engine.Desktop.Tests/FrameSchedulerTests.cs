/*
 * Drives the scheduler turn by turn on a clock that the tests move by hand, and checks when a turn
 * runs a frame, whether that frame is drawn and how long an idle turn asks to sleep. The usual
 * path is to set up the page, call Settle to get pending frames out of the way, then use Turn or
 * RunFor and compare the counts. Running a frame and drawing it are separate results, so work can
 * go on without a redraw. The small components at the end supply a timed wait, a per-frame hook
 * and a graphic that keeps itself redrawn.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Desktop.Loop;
using Engine.Tasks;
using Engine.UI;

namespace Engine.Desktop.Tests;

/// <summary>The frame scheduler, with the loop's wait that cannot hear window events (so it polls for input).</summary>
public sealed class FrameSchedulerTests
{
    private readonly SchedulerFixture _fixture = new();

    [Fact]
    public void AStillPageRunsNoFramesAndSleepsBetweenInputPolls()
    {
        var first = _fixture.Turn();
        Assert.True(first.RanFrame && first.Draw);
        _fixture.Settle();

        var (frames, draws) = _fixture.RunFor(2);
        var idle = _fixture.Turn();

        Assert.Equal((0, 0), (frames, draws));
        Assert.False(idle.RanFrame);
        Assert.Equal(FrameScheduler.StillPollInterval, idle.Sleep);
    }

    /// <summary>
    /// The change from quick to slow polling falls between 0.9 and 1.1 seconds after the last
    /// input.
    /// </summary>
    [Theory]
    [InlineData(0.2, false)]
    [InlineData(0.9, false)]
    [InlineData(1.1, true)]
    [InlineData(30, true)]
    public void InputIsPolledOftenJustAfterInputAndLessOftenOnceThePageIsStill(double secondsAfterInput, bool still)
    {
        _fixture.Settle();
        // Five quiet seconds come first, so that the input posted next is the one the polling rate
        // is measured from.
        _fixture.Clock.Advance(5);
        _fixture.Ui.Post(new PointerMoved(new Vector2(10, 10)));
        Assert.True(_fixture.Turn(inputArrived: true).RanFrame);

        _fixture.Clock.Advance(secondsAfterInput);
        var idle = _fixture.Turn();

        Assert.False(idle.RanFrame);
        Assert.Equal(still ? FrameScheduler.StillPollInterval : FrameScheduler.PollInterval, idle.Sleep);
        Assert.True(idle.Sleep < TimeSpan.FromMilliseconds(50), "input would wait longer than a person allows");
    }

    [Fact]
    public void ARoutineWaitingSixtySecondsRunsNoFrameBeforeItsTime()
    {
        var waiter = _fixture.Page.AddComponent<Waiter>();
        _fixture.Settle();

        // 59.5 s falls short of the wait; the further 0.6 s below brings the total to 60.1 s, just
        // past it.
        var (frames, draws) = _fixture.RunFor(59.5);
        Assert.Equal((0, 0), (frames, draws));
        Assert.False(waiter.Done);

        _fixture.RunFor(0.6);
        Assert.True(waiter.Done);
    }

    [Fact]
    public void APerFrameHookRunsFramesAtTheTargetRateButDrawsNone()
    {
        _fixture.Page.AddComponent<EveryFrame>();
        _fixture.Settle();
        _fixture.Turn();

        // A turn sooner than a frame interval after the last frame waits for the rest of it.
        _fixture.Clock.Advance(0.005);
        var early = _fixture.Turn();
        Assert.False(early.RanFrame);
        // After 5 ms of a 16.7 ms frame interval, about 11.7 ms are left to sleep.
        Assert.InRange(early.Sleep.TotalSeconds, 0.010, 1.0 / 60);

        var (frames, draws) = _fixture.RunFor(1);
        // The range allows for a run that does not start or end exactly on a frame boundary.
        Assert.InRange(frames, 58, 61);
        Assert.Equal(0, draws);
    }

    [Fact]
    public void InputRunsAFrameThatIsDrawn()
    {
        _fixture.Settle();
        _fixture.Clock.Advance(1);

        _fixture.Ui.Post(new PointerMoved(new Vector2(10, 10)));
        var step = _fixture.Turn(inputArrived: true);

        Assert.True(step.RanFrame && step.Draw);
    }

    [Fact]
    public async Task WorkPostedFromAnotherThreadRunsInTheNextFrame()
    {
        _fixture.Settle();
        var ran = false;

        // Awaiting the task makes sure that both calls have finished before the turn. Wake comes
        // after Post, so a loop that wakes finds the work already queued.
        await Task.Run(() =>
        {
            _fixture.Runtime.MainThread.Post(() => ran = true);
            _fixture.Scheduler.Wake();
        });
        _fixture.Clock.Advance(0.001);
        var step = _fixture.Turn();

        Assert.True(step.RanFrame);
        Assert.True(ran);
    }

    [Fact]
    public void EveryFrameInWhichATweenMovesSomethingIsDrawnAndAfterItTheLoopIsIdle()
    {
        var box = new GameObject("Box", _fixture.Page);
        box.AddComponent<Image>();
        _fixture.Settle();

        _fixture.Runtime.Tweens.AnchoredX(box.Rect, 300, 0.5f);
        var moves = 0;
        // 36 turns at 60 a second cover 0.6 s, so the half-second tween ends inside the loop,
        // after about 30 moves.
        for (var i = 0; i < 36; i++)
        {
            var before = box.Rect.AnchoredPosition.X;
            _fixture.Clock.Advance(1.0 / 60);
            var step = _fixture.Turn();
            // Position is compared across the turn, so a turn that moves nothing is not required
            // to draw.
            if (box.Rect.AnchoredPosition.X != before)
            {
                moves++;
                Assert.True(step.Draw, $"the move in turn {i} was not drawn");
            }
        }

        Assert.InRange(moves, 25, 31);
        Assert.Equal(300f, box.Rect.AnchoredPosition.X);
        Assert.Equal((0, 0), _fixture.RunFor(1));
    }

    [Fact]
    public void AFocusedInputIsDrawnOnlyWhenItsCaretBlinks()
    {
        var field = new GameObject("Field", _fixture.Page);
        field.Rect.Place(Vector2.Zero, new Vector2(600, 100), new Vector2(100, 300));
        field.AddComponent<Image>();
        var input = field.AddComponent<TextInput>();
        _fixture.Settle();

        input.Focus();
        _fixture.Settle();
        // Two seconds hold about four blinks. Frames may exceed draws by one at most, which shows
        // that the wait between blinks is not spent running frames.
        var (frames, draws) = _fixture.RunFor(2);

        // The caret turns on or off every half second.
        Assert.InRange(draws, 3, 5);
        Assert.InRange(frames, draws, draws + 1);
    }

    [Fact]
    public void ASpinnerKeepsThePageDrawingWhileItIsShown()
    {
        var ring = new GameObject("Busy", _fixture.Page);
        ring.Rect.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(400, 400));
        ring.AddComponent<Spinner>();
        _fixture.Settle();

        Assert.InRange(_fixture.RunFor(0.5).Draws, 28, 31);

        // Once hidden, the spinner must stop asking for frames, or the page would never become
        // idle.
        ring.SetActive(false);
        _fixture.Settle();
        Assert.Equal((0, 0), _fixture.RunFor(1));
    }

    [Fact]
    public void AGraphicThatAsksForARedrawWhileDrawnIsDrawnAgainNextFrame()
    {
        var pulse = new GameObject("Pulse", _fixture.Page).AddComponent<Pulse>();
        // The first draw makes the first redraw request, and from then on each draw asks for the
        // next.
        _fixture.Turn();

        var (_, draws) = _fixture.RunFor(0.5);
        Assert.InRange(draws, 28, 31);

        // A draw may still be pending here, but it asks for no other, so the chain ends while the
        // page settles.
        pulse.Animating = false;
        _fixture.Settle();
        Assert.Equal((0, 0), _fixture.RunFor(1));
    }

    private sealed class Waiter : Component
    {
        public bool Done { get; private set; }

        /// <summary>
        /// The routine starts with the component, so its 60 seconds count from then and not from
        /// when the component was added.
        /// </summary>
        protected override void OnStarted() => StartRoutine(Wait());

        private IEnumerator Wait()
        {
            yield return new WaitRealSeconds(60);
            Done = true;
        }
    }

    private sealed class EveryFrame : Component
    {
        public int Frames { get; private set; }

        /// <summary>
        /// Nothing visible changes here, which is why the frames it causes need no drawing.
        /// </summary>
        protected override void OnFrame() => Frames++;
    }

    // Draws something that changes with time, asking for the next frame as it draws.
    private sealed class Pulse : Graphic
    {
        public bool Animating { get; set; } = true;

        public override void Draw(DrawContext context, RectF rect, float opacity)
        {
            // The faded value climbs from 0 towards 1 in each second and starts again: at 2.25 s
            // it is 0.25.
            context.Renderer.FillRect(rect, Color.Fade((float)(context.Time % 1.0)), 0);
            if (Animating)
            {
                Runtime.RequestRedraw();
            }
        }
    }
}
