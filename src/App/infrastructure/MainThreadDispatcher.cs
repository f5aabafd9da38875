using Engine.Core;

namespace App.Infrastructure;

/// <summary>Hands work from any thread to the main thread, where it runs at the start of the next frame.</summary>
public sealed class MainThreadDispatcher : SingletonScene<MainThreadDispatcher>
{
    // Static and search-free, because the callers are on other threads, where looking through scenes or creating
    // an instance is not allowed; the runtime's queue is safe to post to from anywhere.
    public static void Enqueue(Action action) => Runtime.Current.MainThread.Post(action);
}
