using System.Collections.Concurrent;

namespace UsdtSeller.Platform;

/// <summary>
/// A flow of work's own copy of the process-wide ambients (the current runtime, the log's listeners, the identity
/// kit's default instance, the backend address). A host that runs several apps side by side in one process, as the
/// tests do, begins one scope for each; the scope flows into everything the flow starts (awaits, tasks, thread-pool
/// work), and because values are written into the one scope object, a value set inside an async method is seen by its
/// caller as well, which a bare async-local value would lose. Where no scope was begun (the app: one of each per
/// process) every ambient keeps its process-wide value.
/// </summary>
public sealed class AmbientScope
{
    private static readonly AsyncLocal<AmbientScope?> Flow = new();

    private readonly ConcurrentDictionary<Type, object> _values = new();

    /// <summary>The calling flow's scope, or null where none was begun.</summary>
    public static AmbientScope? Current => Flow.Value;

    /// <summary>
    /// Begins a scope for the calling flow and all it starts from now on. Call it from synchronous code (a test's
    /// constructor): begun inside an async method, the scope ends when that method returns.
    /// </summary>
    public static AmbientScope Begin()
    {
        var scope = new AmbientScope();
        Flow.Value = scope;
        return scope;
    }

    /// <summary>The calling flow's scope, begun here when there is none yet.</summary>
    public static AmbientScope Ensure() => Current ?? Begin();

    /// <summary>This scope's <typeparamref name="T"/>, made on first use.</summary>
    public T Get<T>()
        where T : class, new() => (T)_values.GetOrAdd(typeof(T), static _ => new T());

    /// <summary>This scope's <typeparamref name="T"/> when one was made, else null.</summary>
    public T? Find<T>()
        where T : class => _values.TryGetValue(typeof(T), out var value) ? (T)value : null;
}
