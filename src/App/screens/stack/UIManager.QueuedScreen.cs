/*
 * Holds the requests waiting in UIManager's queue, with their arguments as they were when queued.
 * ExecuteNextQueueItem chooses between push and pop by the request's runtime type.
 */
namespace VantryUI;

public sealed partial class UIManager
{
    private abstract class QueuedScreen(Screen.Id id)
    {
        public readonly Screen.Id id = id;
    }

    private sealed class QueuedScreenPush(Screen.Id id, Screen.Data? data, string prefabName, PushedDelegate? callback)
        : QueuedScreen(id)
    {
        public readonly Screen.Data? data = data;

        public readonly string prefabName = prefabName;

        public readonly PushedDelegate? callback = callback;

        public override string ToString() => $"[Push] {id}";
    }

    private sealed class QueuedScreenPop(Screen.Id id, PoppedDelegate? callback)
        : QueuedScreen(id)
    {
        /// <summary>
        /// Null for the screens QueuePopTo removes on the way to its target.
        /// </summary>
        public readonly PoppedDelegate? callback = callback;

        public override string ToString() => $"[Pop] {id}";
    }
}
