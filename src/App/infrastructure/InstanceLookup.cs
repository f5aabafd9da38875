using Engine.Core;

namespace App.Infrastructure;

/// <summary>The find-or-create lookup shared by the single-instance bases, and their registration, one per runtime.</summary>
internal static class InstanceLookup
{
    /// <summary>
    /// Returns the current runtime's registered instance when it is live; else the first active one in its loaded
    /// scenes, else one created on "&lt;Type&gt;_AutoCreated". What is found or created becomes the registered instance.
    /// </summary>
    public static T FindOrCreate<T>()
        where T : Component, new()
    {
        var runtime = Runtime.Current;
        var slot = SlotOf<T>(runtime);
        if (!Component.IsAlive(slot.Instance))
        {
            slot.Instance = runtime.Scenes.FindFirstActive<T>();
        }

        if (!Component.IsAlive(slot.Instance))
        {
            var created = new GameObject(typeof(T).Name + "_AutoCreated").AddComponent<T>();

            // Registered here as well, for a call made while a scene is being built, when activation waits.
            if (!Component.IsAlive(slot.Instance))
            {
                slot.Instance = created;
            }
        }

        return slot.Instance!;
    }

    /// <summary>The current runtime's registered instance as it is, or null when there is no runtime or none is registered.</summary>
    public static T? Registered<T>()
        where T : Component => Runtime.Current is { } runtime ? runtime.Services.TryGet<Slot<T>>()?.Instance : null;

    /// <summary>The registration of <paramref name="runtime"/>'s single <typeparamref name="T"/>.</summary>
    public static Slot<T> SlotOf<T>(Runtime runtime)
        where T : Component => runtime.Services.GetOrAdd(() => new Slot<T>());

    public sealed class Slot<T>
        where T : Component
    {
        private T? _instance;

        public T? Instance
        {
            get => Volatile.Read(ref _instance);
            set => Volatile.Write(ref _instance, value);
        }
    }
}
