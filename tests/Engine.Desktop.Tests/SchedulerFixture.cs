using System.Numerics;
using Engine.Core;
using Engine.Desktop.Loop;
using Engine.Desktop.Platform;
using Engine.UI;

namespace Engine.Desktop.Tests;

/// <summary>
/// A runtime on a manual clock with a UI page and the window's frame scheduler, drawing into nothing; by default the
/// loop polls for input (its wait cannot hear window events), or it waits on the wait given.
/// </summary>
public sealed class SchedulerFixture
{
    private readonly NullRenderer _renderer = new();

    public SchedulerFixture()
        : this(_ => new SleepingWait())
    {
    }

    internal SchedulerFixture(Func<ManualClock, ILoopWait> wait)
    {
        Wait = wait(Clock);
        Runtime = new Runtime(Clock);
        Ui = UiSystem.Of(Runtime);
        Ui.ScreenSize = new Vector2(540, 960);
        Scheduler = new FrameScheduler(Runtime, Ui, Wait);
        Input = new RaylibInput(Ui.Post, Raw);
        Page = new GameObject("Page");
        Page.AddComponent<Canvas>();
        Page.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080, 1920);
        Page.AddComponent<GraphicRaycaster>();
        var label = new GameObject("Title", Page);
        label.Rect.Place(Vector2.Zero, new Vector2(600, 80), new Vector2(100, 100));
        label.AddComponent<Label>().Text = "Balance";

        // The first poll reports where the pointer is; from then on only what changes counts as input.
        Input.Poll(Vector2.One);
    }

    public ManualClock Clock { get; } = new();

    public Runtime Runtime { get; }

    public UiSystem Ui { get; }

    internal FrameScheduler Scheduler { get; }

    internal ILoopWait Wait { get; }

    /// <summary>What the window's input reports at each poll of <see cref="LoopTurn"/>.</summary>
    internal ScriptedRawInput Raw { get; } = new();

    internal RaylibInput Input { get; }

    public GameObject Page { get; }

    public int Draws { get; private set; }

    /// <summary>One turn of the window loop: a step, and the drawing it asks for.</summary>
    internal FrameStep Turn(bool inputArrived = false)
    {
        var step = Scheduler.Step(inputArrived);
        if (step.Draw)
        {
            Ui.Draw(_renderer);
            Draws++;
            Scheduler.Drawn();
        }

        return step;
    }

    /// <summary>One turn of the window loop as the desktop host runs it: poll input, step, draw, then wait.</summary>
    internal (FrameStep Step, WaitEnd WaitEnd) LoopTurn()
    {
        var step = Turn(Input.Poll(Vector2.One));
        return (step, Wait.Wait(Scheduler.Rest(step)));
    }

    /// <summary>Turns the loop once a frame interval until a turn finds nothing to do.</summary>
    public void Settle()
    {
        for (var i = 0; i < 100; i++)
        {
            Clock.Advance(1.0 / 60);
            if (!Turn().RanFrame)
            {
                return;
            }
        }
    }

    /// <summary>Moves the clock on in steps of a sixtieth, turning the loop at each; returns the frames run and drawn.</summary>
    public (int Frames, int Draws) RunFor(double seconds)
    {
        var frames = 0;
        var drawsBefore = Draws;
        var steps = (int)Math.Round(seconds * 60);
        for (var i = 0; i < steps; i++)
        {
            Clock.Advance(1.0 / 60);
            if (Turn().RanFrame)
            {
                frames++;
            }
        }

        return (frames, Draws - drawsBefore);
    }
}
