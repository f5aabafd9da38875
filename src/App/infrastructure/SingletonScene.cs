using Engine.Core;

namespace App.Infrastructure;

/// <summary>
/// A scene-bound single instance: the first created copy registers itself; a later copy loses only its component.
/// The registration is never cleared, so after the instance's scene has gone <see cref="Current"/> still returns
/// the stale reference while every presence test treats it as absent and <see cref="Instance"/> finds or creates anew.
/// The registration is the runtime's: the static members answer for <see cref="Runtime.Current"/>.
/// </summary>
public abstract class SingletonScene<T> : Component
    where T : SingletonScene<T>, new()
{
    /// <summary>This runtime's registration; each runtime has its own single instance.</summary>
    private InstanceLookup.Slot<T> Registration => InstanceLookup.SlotOf<T>(GameObject.Runtime);

    /// <summary>The registered instance, found in the loaded scenes or created on "&lt;Type&gt;_AutoCreated" when there is none.</summary>
    public static T Instance => InstanceLookup.FindOrCreate<T>();

    /// <summary>True when a live instance is registered; never searches and never creates.</summary>
    public static bool HasInstance => IsAlive(InstanceLookup.Registered<T>());

    /// <summary>The registered reference as it is, without any test, search or creation.</summary>
    public static T? Current => InstanceLookup.Registered<T>();

    /// <summary>The registered instance when it is live, else null.</summary>
    public static T? TryGetInstance() => InstanceLookup.Registered<T>() is { } registered && IsAlive(registered) ? registered : null;

    protected override void OnCreated() => InitializeSingleton();

    protected virtual void InitializeSingleton()
    {
        var registration = Registration;
        if (IsAlive(registration.Instance) && !ReferenceEquals(registration.Instance, this))
        {
            Destroy(this);
            return;
        }

        registration.Instance = (T)this;
    }
}
