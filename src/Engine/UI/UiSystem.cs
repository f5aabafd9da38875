using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// The UI of one runtime: sizes root canvases to the window, routes input to the topmost control under the
/// pointer, keeps the keyboard focus, and draws canvases in sort order with the toasts above them.
/// </summary>
public sealed partial class UiSystem : IUiStage
{
    private readonly Runtime _runtime;
    private readonly Queue<InputEvent> _events = new();
    private readonly List<Canvas> _canvases = [];
    private readonly List<ILayoutElement> _layoutElements = [];
    private Vector2 _screenSize = new(450, 900);
    private double _lastRun;

    private UiSystem(Runtime runtime)
    {
        _runtime = runtime;
        Toasts = runtime.Services.GetOrAdd(() => new ToastService());
        BackKeys = runtime.Services.GetOrAdd(() => new BackKeyStack());
        runtime.Ui = this;
    }

    public ToastService Toasts { get; }

    public BackKeyStack BackKeys { get; }

    public ITextMeasurer Measurer { get; set; } = new ApproximateTextMeasurer();

    /// <summary>The window's drawable size in pixels.</summary>
    public Vector2 ScreenSize
    {
        get => _screenSize;
        set
        {
            if (_screenSize == value)
            {
                return;
            }

            _screenSize = value;
            _runtime.RequestRedraw();
        }
    }

    public IKeyboardFocusable? Focused { get; private set; }

    /// <summary>Where toasts go; set by the active <see cref="UI.ToastArea"/>.</summary>
    public ToastArea? ToastArea { get; internal set; }

    /// <summary>The UI system of the runtime, made and plugged into its input stage on first use.</summary>
    public static UiSystem Of(Runtime runtime) => runtime.Services.GetOrAdd(() => new UiSystem(runtime));

    /// <summary>Queues an input event; it is routed at the input stage of the next frame.</summary>
    public void Post(InputEvent inputEvent)
    {
        _events.Enqueue(inputEvent);
        _runtime.RequestRedraw();
    }

    public void Focus(IKeyboardFocusable? focusable)
    {
        if (ReferenceEquals(Focused, focusable))
        {
            return;
        }

        var previous = Focused;
        Focused = focusable;
        previous?.OnFocusLost();
        focusable?.OnFocusGained();
        if (focusable is Component focused)
        {
            ScrollIntoView(focused.GameObject);
        }

        _runtime.RequestRedraw();
    }

    /// <summary>Scrolls every scroll view that holds the object so that the object is shown.</summary>
    public static void ScrollIntoView(GameObject gameObject)
    {
        for (var current = gameObject.Parent; current is not null; current = current.Parent)
        {
            if (current.GetComponent<ScrollView>() is { IsDestroyed: false } view)
            {
                view.ScrollIntoView(gameObject);
            }
        }
    }

    void IUiStage.RouteInput()
    {
        if (Focused is { CanFocus: false })
        {
            Focus(null);
        }

        DropCoveredFocus();

        // A caret that blinked since the last frame needs the frame drawn.
        var now = _runtime.Time.UnscaledTime;
        if (Focused?.NextDue(_lastRun) <= now)
        {
            _runtime.RequestRedraw();
        }

        _lastRun = now;

        while (_events.TryDequeue(out var inputEvent))
        {
            Route(inputEvent);
        }
    }

    void IUiStage.AgeToasts()
    {
        if (Toasts.Update(_runtime.Time.UnscaledTime))
        {
            _runtime.RequestRedraw();
        }
    }

    double? IUiStage.NextDue()
    {
        var now = _runtime.Time.UnscaledTime;
        if (_events.Count > 0)
        {
            return now;
        }

        var toast = Toasts.NextDue(now);
        var caret = Focused?.NextDue(now);
        return toast is null ? caret : caret is null ? toast : Math.Min(toast.Value, caret.Value);
    }

    /// <summary>
    /// Sizes the root canvases to the window, then runs the layout components (row stacks, scroll clamps), inner
    /// ones first. Runs before input is routed and before drawing; tests call it to read rectangles mid-frame.
    /// </summary>
    public void Layout()
    {
        LayoutRootCanvases();

        // Layout elements register as they activate (parents before children), so walking back lays out inner
        // stacks before the stacks and scroll views that hold them.
        for (var i = _layoutElements.Count - 1; i >= 0; i--)
        {
            _layoutElements[i].Layout();
        }
    }

    /// <summary>Gives each root canvas the size of the window in its reference units.</summary>
    public void LayoutRootCanvases()
    {
        LayoutRootCanvases(_runtime.Scenes.ActiveScene);
        LayoutRootCanvases(_runtime.Scenes.PersistentScene);
    }

    internal void AddLayoutElement(ILayoutElement element)
    {
        _layoutElements.Remove(element);
        _layoutElements.Add(element);
        _runtime.RequestRedraw();
    }

    internal void RemoveLayoutElement(ILayoutElement element) => _layoutElements.Remove(element);

    /// <summary>Window pixels per reference unit for the canvas tree the object belongs to.</summary>
    public float ScaleOf(GameObject gameObject)
    {
        var root = gameObject;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }

        return root.GetComponent<CanvasScaler>()?.ScaleFor(_screenSize) ?? 1f;
    }

    /// <summary>The canvases that draw on their own, in drawing order (lowest sort order first, then tree order).</summary>
    internal List<Canvas> CollectCanvases()
    {
        _canvases.Clear();
        CollectCanvases(_runtime.Scenes.ActiveScene);
        CollectCanvases(_runtime.Scenes.PersistentScene);

        // Insertion sort keeps tree order among equal sort orders and allocates nothing.
        for (var i = 1; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            var j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > canvas.SortOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }

            _canvases[j + 1] = canvas;
        }

        return _canvases;
    }

    private void LayoutRootCanvases(Scene scene)
    {
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            if (roots[i].GetComponent<Canvas>() is not null)
            {
                roots[i].Rect.RootSize = _screenSize / ScaleOf(roots[i]);
            }
        }
    }

    // Indexed loops here and in drawing: a foreach over the read-only list interfaces would box an enumerator
    // per object per frame.
    private void CollectCanvases(Scene scene)
    {
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            CollectCanvases(roots[i]);
        }
    }

    private void CollectCanvases(GameObject gameObject)
    {
        if (!gameObject.ActiveInHierarchy)
        {
            return;
        }

        if (gameObject.GetComponent<Canvas>() is { DrawsOnItsOwn: true } canvas)
        {
            _canvases.Add(canvas);
        }

        var children = gameObject.Children;
        for (var i = 0; i < children.Count; i++)
        {
            CollectCanvases(children[i]);
        }
    }
}
