using System.Numerics;
using Engine.Core;

namespace Engine.UI.Automation;

/// <summary>
/// Drives a headless UI as a user would: finds controls by object name or shown text, taps, types and presses
/// keys through the same input routing the window feeds (so an overlay that swallows taps swallows these too),
/// steps frames on a manual clock, and reads what is shown and which toasts appeared.
/// </summary>
public sealed class UiDriver
{
    private readonly Action<double> _advance;

    /// <summary>
    /// A driver on a manual clock. The clock counts in whole ticks, so each step moves it to the tick nearest the
    /// total time asked for so far, and sixty steps of a sixtieth make exactly one second.
    /// </summary>
    public UiDriver(Runtime runtime, ManualClock clock)
        : this(runtime, AdvanceWithoutDrift(clock))
    {
    }

    /// <summary>A driver whose time moves by <paramref name="advance"/> (seconds) before each frame.</summary>
    public UiDriver(Runtime runtime, Action<double> advance)
    {
        Runtime = runtime;
        Ui = UiSystem.Of(runtime);
        _advance = advance;
    }

    public Runtime Runtime { get; }

    public UiSystem Ui { get; }

    /// <summary>The length of one frame for <see cref="Step"/> and <see cref="StepFor"/>; a 60 Hz frame unless set.</summary>
    public double FrameSeconds { get; set; } = 1.0 / 60;

    /// <summary>Every toast asked for so far, in order, with its duration.</summary>
    public IReadOnlyList<Toast> Toasts => Ui.Toasts.History;

    /// <summary>Moves time on by <paramref name="seconds"/> (one frame when not given) and runs one frame.</summary>
    public void Step(double? seconds = null)
    {
        _advance(seconds ?? FrameSeconds);
        Runtime.Frame();
        Ui.Layout();
    }

    /// <summary>Runs frames of <see cref="FrameSeconds"/> until <paramref name="seconds"/> have passed.</summary>
    public void StepFor(double seconds)
    {
        var remaining = seconds;
        while (remaining > 1e-9)
        {
            var frame = Math.Min(FrameSeconds, remaining);
            Step(frame);
            remaining -= frame;
        }
    }

    /// <summary>
    /// The topmost shown object named <paramref name="textOrName"/>, or showing it as the text of a label, a text
    /// input (its text, or its placeholder while empty; never a password) or a button's caption; null when none.
    /// Shown: active, not faded out, on screen and not clipped away by a scroll viewport.
    /// </summary>
    public GameObject? Find(string textOrName)
    {
        GameObject? found = null;
        Walk(gameObject =>
        {
            if (Matches(gameObject, textOrName) && ShownRect(gameObject) is not null)
            {
                found = gameObject;
            }
        });
        return found;
    }

    /// <summary>Like <see cref="Find"/>, but a missing control fails with the texts that are shown.</summary>
    public GameObject Get(string textOrName) =>
        Find(textOrName) ?? throw new InvalidOperationException(
            $"Nothing shown is named or reads '{textOrName}'. Shown texts: {string.Join(", ", VisibleTexts().Select(t => $"'{t}'"))}.");

    public bool IsVisible(string textOrName) => Find(textOrName) is not null;

    /// <summary>The texts shown now (labels, inputs, placeholders), in drawing order, for failure messages.</summary>
    public IReadOnlyList<string> VisibleTexts()
    {
        var texts = new List<string>();
        Walk(gameObject =>
        {
            if (ShownRect(gameObject) is null)
            {
                return;
            }

            if (gameObject.GetComponent<Label>() is { Text.Length: > 0, Color.A: > 0 } label)
            {
                texts.Add(label.Text);
            }

            if (gameObject.GetComponent<TextInput>() is { } input && InputText(input) is { Length: > 0 } shown)
            {
                texts.Add(shown);
            }
        });
        return texts;
    }

    /// <summary>Presses and releases the pointer at the centre of the shown part of the control, then runs a frame.</summary>
    public void Tap(string textOrName) => TapAt(CentreOf(textOrName));

    /// <summary>Presses and releases the pointer at a point in window pixels, then runs a frame.</summary>
    public void TapAt(Vector2 pixels)
    {
        Ui.Post(new PointerMoved(pixels));
        Ui.Post(new PointerPressed(pixels));
        Ui.Post(new PointerReleased(pixels));
        Step();
    }

    /// <summary>Types into the focused control, then runs a frame.</summary>
    public void Type(string text)
    {
        if (Ui.Focused is null)
        {
            throw new InvalidOperationException($"Nothing has the keyboard focus to type '{text}' into.");
        }

        Ui.Post(new TextTyped(text));
        Step();
    }

    /// <summary>Taps the control (to focus it), then types into it.</summary>
    public void Type(string textOrName, string text)
    {
        Tap(textOrName);
        Type(text);
    }

    public void Press(Key key, KeyModifiers modifiers = KeyModifiers.None)
    {
        Ui.Post(new KeyPressed(key, modifiers));
        Step();
    }

    /// <summary>Turns the mouse wheel over the control by <paramref name="notches"/> (positive towards the start).</summary>
    public void Scroll(string textOrName, float notches)
    {
        Ui.Post(new PointerMoved(CentreOf(textOrName)));
        Ui.Post(new WheelScrolled(notches));
        Step();
    }

    /// <summary>Presses on the control, moves the pointer by <paramref name="byPixels"/> in a few steps and releases.</summary>
    public void Drag(string textOrName, Vector2 byPixels, int moves = 4)
    {
        var from = CentreOf(textOrName);
        Ui.Post(new PointerMoved(from));
        Ui.Post(new PointerPressed(from));
        for (var i = 1; i <= moves; i++)
        {
            Ui.Post(new PointerMoved(from + (byPixels * i / moves)));
        }

        Ui.Post(new PointerReleased(from + byPixels));
        Step();
    }

    private static Action<double> AdvanceWithoutDrift(ManualClock clock)
    {
        var start = clock.Elapsed;
        var asked = 0.0;
        return seconds =>
        {
            asked += seconds;
            var target = start + TimeSpan.FromTicks((long)Math.Round(asked * TimeSpan.TicksPerSecond));
            if (target > clock.Elapsed)
            {
                clock.Advance(target - clock.Elapsed);
            }
        };
    }

    private Vector2 CentreOf(string textOrName)
    {
        var target = Get(textOrName);
        return ShownRect(target)!.Value.Center;
    }

    private static bool Matches(GameObject gameObject, string key)
    {
        if (gameObject.Name == key)
        {
            return true;
        }

        if (gameObject.GetComponent<Label>() is { } label && label.Text == key && label.Color.A > 0)
        {
            return true;
        }

        if (gameObject.GetComponent<TextInput>() is { } input && InputText(input) == key)
        {
            return true;
        }

        return gameObject.GetComponent<Button>() is not null
            && gameObject.GetComponentInChildren<Label>(includeInactive: false) is { } caption
            && caption.Text == key;
    }

    private static string? InputText(TextInput input) =>
        input.Text.Length == 0 ? input.Placeholder : input.Password ? null : input.Text;

    /// <summary>The part of the object's rectangle that can be seen, in window pixels, or null when none can.</summary>
    private RectF? ShownRect(GameObject gameObject)
    {
        if (!gameObject.ActiveInHierarchy || UiSystem.DrawingCanvasOf(gameObject) is null || UiHierarchy.GroupOpacity(gameObject) <= 0f)
        {
            return null;
        }

        var scale = Ui.ScaleOf(gameObject);
        var shown = UiSystem.ToPixels(gameObject.Rect.WorldRect, scale).Intersect(new RectF(0, 0, Ui.ScreenSize.X, Ui.ScreenSize.Y));
        for (var parent = gameObject.Parent; parent is not null; parent = parent.Parent)
        {
            if (parent.GetComponent<RectMask>() is not null)
            {
                shown = shown.Intersect(UiSystem.ToPixels(parent.Rect.WorldRect, scale));
            }
        }

        return shown.Width > 0 && shown.Height > 0 ? shown : null;
    }

    /// <summary>Visits the objects of every drawn canvas in drawing order.</summary>
    private void Walk(Action<GameObject> visit)
    {
        Ui.Layout();
        foreach (var canvas in Ui.CollectCanvases().ToArray())
        {
            Walk(canvas.GameObject, canvas.GameObject, visit);
        }
    }

    private static void Walk(GameObject gameObject, GameObject canvasRoot, Action<GameObject> visit)
    {
        if (!gameObject.ActiveInHierarchy || (gameObject != canvasRoot && gameObject.GetComponent<Canvas>() is { DrawsOnItsOwn: true }))
        {
            return;
        }

        visit(gameObject);
        foreach (var child in gameObject.Children)
        {
            Walk(child, canvasRoot, visit);
        }
    }
}
