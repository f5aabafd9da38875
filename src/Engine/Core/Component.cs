using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Engine.Tasks;

namespace Engine.Core;

/// <summary>
/// A piece of behaviour attached to a <see cref="GameObject"/>.
/// </summary>
/// <remarks>
/// Hook order, written once here:
/// <list type="number">
/// <item><see cref="OnCreated"/>: once, the first time the object is active in the hierarchy (at once when the
/// component is added to an active object, before the add returns).</item>
/// <item><see cref="OnActivated"/>: right after <see cref="OnCreated"/>, and each time the object becomes active
/// in the hierarchy again.</item>
/// <item><see cref="OnStarted"/>: once, at the start stage of the first frame in which the component is active,
/// before its first <see cref="OnFrame"/>.</item>
/// <item><see cref="OnFrame"/>: every frame while active.</item>
/// <item><see cref="OnDeactivated"/>: each time the object stops being active in the hierarchy, and before
/// destruction; the component's resumable tasks are stopped with it.</item>
/// <item><see cref="OnDestroyed"/>: once, at the end of the frame in which the component or its object was
/// destroyed (children before parents), only when <see cref="OnCreated"/> ran.</item>
/// <item><see cref="OnApplicationQuit"/>: once when the application quits.</item>
/// </list>
/// Subscriptions made in <see cref="OnActivated"/> belong in <see cref="OnDeactivated"/> for their removal.
/// </remarks>
public abstract class Component
{
    private List<Routine>? _routines;

    public GameObject GameObject { get; internal set; } = null!;

    public string Name => GameObject.Name;

    /// <summary>True once the engine has removed this component; such a component counts as absent everywhere.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Whether the object is active in the hierarchy and the component is alive.</summary>
    public bool IsActiveAndAlive => !IsDestroyed && GameObject.ActiveInHierarchy;

    internal bool Created { get; private set; }

    internal bool Activated { get; private set; }

    internal bool Started { get; private set; }

    internal bool PendingDestroy { get; set; }

    internal bool HasFrameHook => FrameHookCache.Has(GetType());

    protected Runtime Runtime => GameObject.Runtime;

    /// <summary>The presence test used throughout: not null and not destroyed.</summary>
    public static bool IsAlive([NotNullWhen(true)] Component? component) => component is not null && !component.IsDestroyed;

    /// <summary>Destroys only this component at the end of the frame; its object and other components stay.</summary>
    public static void Destroy(Component component) => component.GameObject.Runtime.ScheduleDestroy(component);

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    /// <summary>Starts a resumable task owned by this component; its first step runs before this returns.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var handle = new Routine(this, routine);
        if (!IsActiveAndAlive)
        {
            Services.Log.Warning($"Routine not started: component {GetType().Name} on '{Name}' is inactive.");
            handle.Stop();
            return handle;
        }

        (_routines ??= []).Add(handle);
        Runtime.Routines.Start(handle);
        return handle;
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "A component stops its own routines; the call reads as the component's.")]
    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines()
    {
        if (_routines is null)
        {
            return;
        }

        foreach (var routine in _routines.ToArray())
        {
            routine.Stop();
        }

        _routines.Clear();
    }

    internal void ForgetRoutine(Routine routine) => _routines?.Remove(routine);

    protected virtual void OnCreated()
    {
    }

    protected virtual void OnActivated()
    {
    }

    protected virtual void OnStarted()
    {
    }

    protected virtual void OnFrame()
    {
    }

    protected virtual void OnDeactivated()
    {
    }

    protected virtual void OnDestroyed()
    {
    }

    protected virtual void OnApplicationQuit()
    {
    }

    internal void RunActivation()
    {
        if (!Created)
        {
            Created = true;
            Invoke(OnCreated, nameof(OnCreated));
            if (IsDestroyed)
            {
                return;
            }
        }

        if (Activated || !GameObject.ActiveInHierarchy)
        {
            return;
        }

        Activated = true;
        Runtime.Register(this);
        Invoke(OnActivated, nameof(OnActivated));
    }

    internal void RunDeactivation()
    {
        if (!Activated)
        {
            return;
        }

        Activated = false;
        Runtime.Unregister(this);
        StopAllRoutines();
        Invoke(OnDeactivated, nameof(OnDeactivated));
    }

    internal void RunStart()
    {
        Started = true;
        Invoke(OnStarted, nameof(OnStarted));
    }

    internal void RunFrame()
    {
        // Called every frame, so it avoids the delegate that the other hooks go through.
        try
        {
            OnFrame();
        }
        catch (Exception e)
        {
            Services.Log.Error($"{GetType().Name}.{nameof(OnFrame)} on '{Name}' failed: {e}");
        }
    }

    internal void RunDestroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        RunDeactivation();
        IsDestroyed = true;
        if (Created)
        {
            Invoke(OnDestroyed, nameof(OnDestroyed));
        }
    }

    internal void RunApplicationQuit() => Invoke(OnApplicationQuit, nameof(OnApplicationQuit));

    private void Invoke(Action hook, string hookName)
    {
        try
        {
            hook();
        }
        catch (Exception e)
        {
            Services.Log.Error($"{GetType().Name}.{hookName} on '{Name}' failed: {e}");
        }
    }
}
