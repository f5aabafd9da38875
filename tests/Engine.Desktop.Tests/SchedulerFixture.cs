using System.Numerics;
using Engine.Core;
using Engine.Desktop.Loop;
using Engine.UI;

namespace Engine.Desktop.Tests;

/// <summary>A runtime on a manual clock with a UI page and the window's frame scheduler, drawing into nothing.</summary>
public sealed class SchedulerFixture
{
    private readonly NullRenderer _renderer = new();

    public SchedulerFixture()
    {
        Runtime = new Runtime(Clock);
        Ui = UiSystem.Of(Runtime);
        Ui.ScreenSize = new Vector2(540, 960);
        Scheduler = new FrameScheduler(Runtime, Ui);
        Page = new GameObject("Page");
        Page.AddComponent<Canvas>();
        Page.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080, 1920);
        Page.AddComponent<GraphicRaycaster>();
        var label = new GameObject("Title", Page);
        label.Rect.Place(Vector2.Zero, new Vector2(600, 80), new Vector2(100, 100));
        label.AddComponent<Label>().Text = "Balance";
    }

    public ManualClock Clock { get; } = new();

    public Runtime Runtime { get; }

    public UiSystem Ui { get; }

    internal FrameScheduler Scheduler { get; }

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
