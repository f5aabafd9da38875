using Engine.Core;

namespace App.Session;

/// <summary>
/// A scene-bound single instance: the first created copy registers itself; a later copy loses only its component.
/// The registration is never cleared, so after the instance's scene has gone <see cref="Current"/> still returns
/// the stale reference while every presence test treats it as absent and <see cref="Instance"/> finds or creates anew.
/// </summary>
public abstract class SingletonScene<T> : Component
    where T : SingletonScene<T>, new()
{
    protected static T? _instance;

    /// <summary>The registered instance, found in the loaded scenes or created on "&lt;Type&gt;_AutoCreated" when there is none.</summary>
    public static T Instance => InstanceLookup.FindOrCreate(ref _instance);

    /// <summary>True when a live instance is registered; never searches and never creates.</summary>
    public static bool HasInstance => IsAlive(_instance);

    /// <summary>The registered reference as it is, without any test, search or creation.</summary>
    public static T? Current => _instance;

    /// <summary>The registered instance when it is live, else null.</summary>
    public static T? TryGetInstance() => HasInstance ? _instance : null;

    protected override void OnCreated() => InitializeSingleton();

    protected virtual void InitializeSingleton()
    {
        if (IsAlive(_instance) && !ReferenceEquals(_instance, this))
        {
            Destroy(this);
            return;
        }

        _instance = (T)this;
    }
}
