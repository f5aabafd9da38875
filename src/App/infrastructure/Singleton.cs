using Engine.Core;

namespace App.Infrastructure;

/// <summary>
/// A persistent single instance: the first activated copy registers itself, survives scene loads and runs
/// <see cref="Init"/>; a later copy is destroyed with its whole object. <see cref="Instance"/> finds or creates one.
/// An instance whose object has been destroyed counts as absent everywhere, also while a reference to it is held.
/// The registration is the runtime's: the static members answer for <see cref="Runtime.Current"/>.
/// </summary>
public abstract class Singleton<T> : Component
    where T : Singleton<T>, new()
{
    /// <summary>This runtime's registration; each runtime has its own single instance.</summary>
    private InstanceLookup.Slot<T> Registration => InstanceLookup.SlotOf<T>(GameObject.Runtime);

    /// <summary>When set, the object becomes a root object on activation, so that it survives scene loads by itself.</summary>
    public bool AutomaticallyUnparentOnAwake;

    protected bool _enabled;

    /// <summary>The registered instance, found in the loaded scenes or created on "&lt;Type&gt;_AutoCreated" when there is none.</summary>
    public static T Instance => InstanceLookup.FindOrCreate<T>();

    /// <summary>True when a live instance is registered; never searches and never creates.</summary>
    public static bool HasInstance => IsAlive(InstanceLookup.Registered<T>());

    /// <summary>The registered reference as it is, without any test, search or creation.</summary>
    public static T? Current => InstanceLookup.Registered<T>();

    /// <summary>Runs once, when this copy has become the registered instance. Derived classes call the base first.</summary>
    protected virtual void Init()
    {
    }

    protected override void OnCreated()
    {
        if (AutomaticallyUnparentOnAwake)
        {
            GameObject.DetachFromParent();
        }

        var registration = Registration;
        if (!IsAlive(registration.Instance) || ReferenceEquals(registration.Instance, this))
        {
            registration.Instance = (T)this;
            GameObject.SurviveSceneLoads();
            _enabled = true;
        }
        else
        {
            GameObject.Destroy(GameObject);
        }

        if (_enabled)
        {
            Init();
        }
    }

    protected override void OnDestroyed() => ClearIfRegistered();

    protected override void OnApplicationQuit() => ClearIfRegistered();

    private void ClearIfRegistered()
    {
        var registration = Registration;
        if (ReferenceEquals(registration.Instance, this))
        {
            registration.Instance = null;
        }
    }
}
