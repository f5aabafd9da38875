using Engine.Core;

namespace App.Session;

/// <summary>
/// A persistent single instance: the first activated copy registers itself, survives scene loads and runs
/// <see cref="Init"/>; a later copy is destroyed with its whole object. <see cref="Instance"/> finds or creates one.
/// An instance whose object has been destroyed counts as absent everywhere, also while a reference to it is held.
/// </summary>
public abstract class Singleton<T> : Component
    where T : Singleton<T>, new()
{
    protected static T? _instance;

    /// <summary>When set, the object becomes a root object on activation, so that it survives scene loads by itself.</summary>
    public bool AutomaticallyUnparentOnAwake;

    protected bool _enabled;

    /// <summary>The registered instance, found in the loaded scenes or created on "&lt;Type&gt;_AutoCreated" when there is none.</summary>
    public static T Instance => InstanceLookup.FindOrCreate(ref _instance);

    /// <summary>True when a live instance is registered; never searches and never creates.</summary>
    public static bool HasInstance => IsAlive(_instance);

    /// <summary>The registered reference as it is, without any test, search or creation.</summary>
    public static T? Current => _instance;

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

        if (!IsAlive(_instance) || ReferenceEquals(_instance, this))
        {
            _instance = (T)this;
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
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }
}
