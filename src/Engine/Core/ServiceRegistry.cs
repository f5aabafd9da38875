using System.Collections.Concurrent;

namespace Engine.Core;

/// <summary>
/// The platform services of one runtime (stores, HTTP transport, trusted clock, clipboard, audio, toasts), by type.
/// The app's composition registers the real ones; tests register in-memory ones. Safe to use from any thread.
/// </summary>
public sealed class ServiceRegistry
{
    private readonly ConcurrentDictionary<Type, object> _services = new();

    public T Add<T>(T service)
        where T : class
    {
        _services[typeof(T)] = service;
        return service;
    }

    public T Get<T>()
        where T : class => TryGet<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} is registered with the runtime.");

    public T? TryGet<T>()
        where T : class => _services.TryGetValue(typeof(T), out var service) ? (T)service : null;

    /// <summary>Returns the registered service, registering the one <paramref name="create"/> makes when there is none.</summary>
    public T GetOrAdd<T>(Func<T> create)
        where T : class => TryGet<T>() ?? (T)_services.GetOrAdd(typeof(T), _ => create());
}
