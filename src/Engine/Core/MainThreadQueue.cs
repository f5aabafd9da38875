using System.Collections.Concurrent;

namespace Engine.Core;

/// <summary>
/// Actions posted from any thread, run on the main thread at the start of the next frame in the order posted.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _actions = new();

    /// <summary>Raised (on the posting thread) after an action is posted, so an idle window can wake up.</summary>
    public event Action? Posted;

    public bool IsEmpty => _actions.IsEmpty;

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _actions.Enqueue(action);
        Posted?.Invoke();
    }

    /// <summary>Runs what was queued when the drain began; actions posted meanwhile wait for the next frame.</summary>
    internal void Drain()
    {
        var count = _actions.Count;
        for (var i = 0; i < count && _actions.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Services.Log.Error($"Main-thread action failed: {e}");
            }
        }
    }
}
