using Engine.Tasks;
using Engine.Tweens;
using UsdtSeller.Platform;

namespace Engine.Core;

/// <summary>
/// The engine: scenes, time, the main-thread queue, resumable tasks and tweens, stepped one frame at a time.
/// <see cref="Current"/> is the runtime of the calling flow: the one made or last stepped in it (kept in its
/// <see cref="AmbientScope"/> when one was begun), else the most recently made one. The app has one per process;
/// the tests have one per test, side by side.
/// </summary>
public sealed class Runtime
{
    private readonly IClock _clock;
    private readonly List<Component> _active = [];
    private readonly List<Component> _frameSnapshot = [];
    private readonly List<GameObject> _destroyObjects = [];
    private readonly List<Component> _destroyComponents = [];
    private int _buildDepth;
    private bool _redrawRequested = true;

    private const int MostStartFrames = 8;

    private static readonly AsyncLocal<Runtime?> Flow = new();
    private static Runtime? _latest;

    public Runtime(IClock clock)
    {
        _clock = clock;
        Time = new FrameTime();
        MainThread = new MainThreadQueue();
        Scenes = new SceneManager(this);
        Templates = new TemplateRegistry(this);
        Routines = new RoutineRunner(Time, MainThread);
        Tweens = new TweenRunner(Time);
        Volatile.Write(ref _latest, this);
        MakeCurrent();
    }

    /// <summary>The calling flow's runtime: the one made or stepped last in it, else the most recently made one.</summary>
    public static Runtime Current =>
        AmbientScope.Current?.Find<ScopedRuntime>()?.Runtime ?? Flow.Value ?? Volatile.Read(ref _latest)!;

    /// <summary>The clock frames read; a host compares <see cref="NextFrameDue"/> against it.</summary>
    public IClock Clock => _clock;

    public FrameTime Time { get; }

    public MainThreadQueue MainThread { get; }

    public SceneManager Scenes { get; }

    public TemplateRegistry Templates { get; }

    public RoutineRunner Routines { get; }

    public TweenRunner Tweens { get; }

    /// <summary>The platform services this runtime's components reach (stores, HTTP, clocks, toasts, ...).</summary>
    public ServiceRegistry Services { get; } = new();

    /// <summary>The UI layer's steps of the frame; the UI system plugs itself in here.</summary>
    public IUiStage? Ui { get; set; }

    public bool IsQuitting { get; private set; }

    /// <summary>
    /// Raised when a component joins an object, before any of its hooks has run; lets an app give every component of
    /// a kind its companion in one place, whichever code made it.
    /// </summary>
    public event Action<Component>? ComponentAdded;

    internal bool IsBuilding => _buildDepth > 0;

    /// <summary>One frame, in stages.</summary>
    public void Frame()
    {
        // What the frame's components make or look up belongs to this runtime, whichever runtime the flow met last.
        MakeCurrent();

        // Time: read the clock once, so every stage of the frame sees the same moment.
        Time.Advance(_clock.Elapsed.TotalSeconds);

        // Main-thread queue: work handed over from other threads (replies, sign-in events).
        MainThread.Drain();

        // Layout: the UI fits the window before input is hit-tested against it.
        Ui?.Layout();

        // Input: pointer, keys and typed text routed to the UI.
        Ui?.RouteInput();

        // Toasts: the shown one runs out, the next comes up.
        Ui?.AgeToasts();

        // Start: components active since the last frame get their start hook before their first frame call.
        StartNewComponents();

        // Per-frame hooks.
        RunFrameHooks();

        // Resumable tasks whose wait is over.
        Routines.ResumeAll();

        // Tweens and delayed calls.
        Tweens.AdvanceAll();

        // End of frame: deferred destruction, then a pending scene load.
        FinishDestruction();
        Scenes.LoadPending();
        FinishDestruction();

        // Drawing is the host's: after the frame, when something asked for a redraw (ConsumeRedrawRequest).
    }

    /// <summary>
    /// Runs frames until no scene load is pending and every active component has had its start hook: the scene asked
    /// for is built and started, as it is before its first frame is drawn. A host may do this on another thread
    /// while its window opens, and hand the runtime to the window's thread afterwards; nothing is drawn here.
    /// </summary>
    public void StartScene()
    {
        // A start that loads a scene at once, scene after scene, is left to the frames that follow.
        for (var frame = 0; frame < MostStartFrames && !IsSceneStarted; frame++)
        {
            Frame();
        }
    }

    /// <summary>Whether no scene load is pending and every active component has had its start hook.</summary>
    public bool IsSceneStarted => Scenes.PendingLoad is null && !_active.Exists(c => !c.Started);

    /// <summary>Asks the window to draw the next frame; setters that change what is shown call it.</summary>
    public void RequestRedraw() => _redrawRequested = true;

    /// <summary>Returns whether a redraw was asked for since the last call, and clears the request.</summary>
    public bool ConsumeRedrawRequest()
    {
        var requested = _redrawRequested;
        _redrawRequested = false;
        return requested;
    }

    /// <summary>
    /// When the next frame is due, in seconds of the runtime's clock: now when something polls or animates, later
    /// when only timers wait, or null when nothing but outside events (input, posted work) can need one.
    /// </summary>
    public double? NextFrameDue()
    {
        var now = Time.UnscaledTime;
        if (!MainThread.IsEmpty || _destroyObjects.Count > 0 || _destroyComponents.Count > 0 || Scenes.PendingLoad is not null)
        {
            return now;
        }

        double? due = null;
        foreach (var component in _active)
        {
            if (!component.Started || component.HasFrameHook)
            {
                due = now;
                break;
            }
        }

        due = Min(due, Routines.NextDue());
        due = Min(due, Tweens.NextDue());
        due = Min(due, Ui?.NextDue());
        return due;
    }

    /// <summary>Runs every live component's application-quit hook once.</summary>
    public void Quit()
    {
        if (IsQuitting)
        {
            return;
        }

        IsQuitting = true;
        foreach (var scene in Scenes.LoadedScenes)
        {
            foreach (var root in scene.Roots.ToArray())
            {
                foreach (var component in root.GetComponentsInChildren<Component>())
                {
                    component.RunApplicationQuit();
                }
            }
        }
    }

    internal void Register(Component component) => _active.Add(component);

    internal void RaiseComponentAdded(Component component) => ComponentAdded?.Invoke(component);

    internal void Unregister(Component component) => _active.Remove(component);

    /// <summary>Builds objects with their hooks held back until the whole build is done.</summary>
    internal void Build(Action build, Func<IReadOnlyList<GameObject>> roots)
    {
        _buildDepth++;
        try
        {
            build();
        }
        finally
        {
            _buildDepth--;
        }

        if (_buildDepth == 0)
        {
            foreach (var root in roots())
            {
                if (root.ActiveInHierarchy)
                {
                    ActivateTree(root);
                }
            }
        }
    }

    /// <summary>Runs creation and activation hooks, parents before children, for what is now active.</summary>
    internal static void ActivateTree(GameObject gameObject)
    {
        if (!gameObject.ActiveInHierarchy)
        {
            return;
        }

        foreach (var component in gameObject.Components.ToArray())
        {
            if (!component.IsDestroyed && gameObject.ActiveInHierarchy)
            {
                component.RunActivation();
            }
        }

        foreach (var child in gameObject.Children.ToArray())
        {
            ActivateTree(child);
        }
    }

    /// <summary>Runs deactivation hooks, children before parents, for what is no longer active.</summary>
    internal static void DeactivateTree(GameObject gameObject)
    {
        foreach (var child in gameObject.Children.ToArray())
        {
            DeactivateTree(child);
        }

        foreach (var component in gameObject.Components.ToArray())
        {
            component.RunDeactivation();
        }
    }

    internal void ScheduleDestroy(GameObject gameObject)
    {
        if (gameObject.IsDestroyed || gameObject.PendingDestroy)
        {
            return;
        }

        gameObject.PendingDestroy = true;
        _destroyObjects.Add(gameObject);
    }

    internal void ScheduleDestroy(Component component)
    {
        if (component.IsDestroyed || component.PendingDestroy)
        {
            return;
        }

        component.PendingDestroy = true;
        _destroyComponents.Add(component);
    }

    /// <summary>Removes an object and its children now: deactivation and destruction hooks, children first.</summary>
    internal void DestroyNow(GameObject gameObject)
    {
        if (gameObject.IsDestroyed)
        {
            return;
        }

        if (gameObject.Parent is { } parent)
        {
            parent.RemoveChild(gameObject);
            gameObject.ClearParentAfterDestroy();
        }
        else
        {
            gameObject.Scene.RemoveRoot(gameObject);
        }

        DestroyTree(gameObject);
        RequestRedraw();
    }

    private static void DestroyTree(GameObject gameObject)
    {
        foreach (var child in gameObject.Children.ToArray())
        {
            DestroyTree(child);
        }

        foreach (var component in gameObject.Components.ToArray())
        {
            component.RunDestroy();
        }

        gameObject.IsDestroyed = true;
    }

    private void FinishDestruction()
    {
        while (_destroyComponents.Count > 0 || _destroyObjects.Count > 0)
        {
            var components = _destroyComponents.ToArray();
            _destroyComponents.Clear();
            foreach (var component in components)
            {
                component.RunDestroy();
                component.GameObject.RemoveComponent(component);
            }

            var objects = _destroyObjects.ToArray();
            _destroyObjects.Clear();
            foreach (var gameObject in objects)
            {
                DestroyNow(gameObject);
            }
        }
    }

    private void StartNewComponents()
    {
        _frameSnapshot.Clear();
        foreach (var component in _active)
        {
            if (!component.Started)
            {
                _frameSnapshot.Add(component);
            }
        }

        foreach (var component in _frameSnapshot)
        {
            if (component.IsActiveAndAlive && !component.Started)
            {
                component.RunStart();
            }
        }
    }

    private void RunFrameHooks()
    {
        _frameSnapshot.Clear();
        foreach (var component in _active)
        {
            if (component.Started && component.HasFrameHook)
            {
                _frameSnapshot.Add(component);
            }
        }

        foreach (var component in _frameSnapshot)
        {
            if (component.IsActiveAndAlive)
            {
                component.RunFrame();
            }
        }
    }

    private void MakeCurrent()
    {
        if (AmbientScope.Current is { } scope)
        {
            scope.Get<ScopedRuntime>().Runtime = this;
        }
        else if (Flow.Value != this)
        {
            Flow.Value = this;
        }
    }

    private static double? Min(double? a, double? b) => a is null ? b : b is null ? a : Math.Min(a.Value, b.Value);

    private sealed class ScopedRuntime
    {
        private Runtime? _runtime;

        public Runtime? Runtime
        {
            get => Volatile.Read(ref _runtime);
            set => Volatile.Write(ref _runtime, value);
        }
    }
}
