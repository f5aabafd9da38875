/*
 * Shows screens made from templates under a root canvas. The Queue methods add requests and start
 * one if the manager is ready; ExecutePush and ExecutePop then change the stack, call the screens'
 * hooks and leave the state at Push or Pop. The screen's finished event leads to
 * HandlePushFinished or HandlePopFinished, which restores Ready, runs the caller's callback and
 * starts the next request. Popped screens marked keepCached wait in the cache for a later push of
 * the same template. OnCreated must have succeeded before the queue or stack is used.
 */
using System.Numerics;
using System.Text;
using App.Infrastructure;
using App.Session;
using Engine.Core;
using Engine.Services;
using Engine.UI;

namespace VantryUI;

// Keeps a stack of screens over one root canvas and changes it only through a first-in first-out queue of push
// and pop requests, one at a time. Every step that ends a request starts the next, so when screens finish inside
// their own hooks the whole queue drains within the call that queued the first request.
public sealed partial class UIManager : Component
{
    public const string Version = "1.0.0";

    public delegate void PushedDelegate(Screen screen);

    /// <summary>
    /// Receives the id and not the screen, whose object may already have been handed to Destroy.
    /// </summary>
    public delegate void PoppedDelegate(Screen.Id id);

    /// <summary>The first manager made in <see cref="Runtime.Current"/>, while it lives.</summary>
    public static UIManager? Instance => InstanceLookup.Registered<UIManager>();

    public string resourcePrefabDirectory = "";

    public Canvas? rootCanvas;

    /// <summary>
    /// When set, every push renumbers the canvases under the root.
    /// </summary>
    public bool inputOrderFixEnabled = true;

    public int startingOrder;

    private CanvasScaler? _rootCanvasScalar;

    /// <summary>
    /// The slot belongs to this object's runtime, so managers in different runtimes do not displace
    /// each other.
    /// </summary>
    private InstanceLookup.Slot<UIManager> Registration => InstanceLookup.SlotOf<UIManager>(GameObject.Runtime);

    // Created only once the root canvas has passed its check; a manager without them is unusable.
    private Dictionary<string, Screen>? _cache;

    /// <summary>
    /// Requests not yet started; the running one has already been taken out.
    /// </summary>
    private Queue<QueuedScreen>? _queue;

    /// <summary>
    /// Index 0 is the top of the stack.
    /// </summary>
    private List<Screen>? _stack;

    private State _state = State.Ready;

    /// <summary>
    /// Belongs to the push now running, and is null when that push has no callback or none is
    /// running.
    /// </summary>
    private PushedDelegate? _activePushCallback;

    private PoppedDelegate? _activePopCallback;

    public Vector2 ReferenceResolution => Scaler.ReferenceResolution;

    private CanvasScaler Scaler => _rootCanvasScalar ?? throw Unusable();

    private Canvas Root => rootCanvas ?? throw new InvalidOperationException($"UIManager on '{Name}' has no root canvas.");

    private Dictionary<string, Screen> Cache => _cache ?? throw Unusable();

    private Queue<QueuedScreen> Pending => _queue ?? throw Unusable();

    private List<Screen> Stack => _stack ?? throw Unusable();

    public void QueuePush(Screen.Id id, Screen.Data? data = null, string? prefabName = null, PushedDelegate? callback = null)
    {
        prefabName ??= id.defaultPrefabName;
        // For an ignored request the callback is not called either.
        if (GetScreen(id) is not null)
        {
            Log.Warning($"Screen {id} already exists in the stack. Ignoring push request.");
            return;
        }

        Pending.Enqueue(new QueuedScreenPush(id, data, prefabName, callback));
        if (CanExecuteNextQueueItem())
        {
            ExecuteNextQueueItem();
        }
    }

    public void QueuePop(PoppedDelegate? callback = null)
    {
        var top = GetTopScreen();
        if (top is null)
        {
            return;
        }

        // The pop is tied to the screen on top now; ExecutePop throws if another one is on top
        // when its turn comes.
        Pending.Enqueue(new QueuedScreenPop(top.id!, callback));
        if (CanExecuteNextQueueItem())
        {
            ExecuteNextQueueItem();
        }
    }

    public void QueuePopTo(Screen.Id id, bool include, PoppedDelegate? callback = null)
    {
        var found = false;
        // Walks from the top down and only queues, because running a pop here would change the
        // list during the loop. With C, B, A from the top and A as the target, it queues pops for
        // C and B, and for A too when include is true.
        foreach (var screen in Stack)
        {
            if (screen.id != id)
            {
                Pending.Enqueue(new QueuedScreenPop(screen.id!, null));
                continue;
            }

            found = true;
            if (include)
            {
                Pending.Enqueue(new QueuedScreenPop(screen.id!, callback));
            }
            else
            {
                callback?.Invoke(screen.id!);
            }

            break;
        }

        if (!found)
        {
            Log.Warning($"[UIManager] {id} was not in the stack. All screens have been popped.");
        }

        if (CanExecuteNextQueueItem())
        {
            ExecuteNextQueueItem();
        }
    }

    // For an owner that wants to drive the queue from its own per-frame work; the manager never needs it.
    public void OnUpdate()
    {
        if (CanExecuteNextQueueItem())
        {
            ExecuteNextQueueItem();
        }
    }

    public Screen? GetTopScreen() => Stack.Count > 0 ? Stack[0] : null;

    public Screen? GetScreen(Screen.Id id) => Stack.FirstOrDefault(screen => screen.id == id);

    /// <summary>
    /// A missing screen gives null, but a screen of another type throws.
    /// </summary>
    public T? GetScreen<T>(Screen.Id id)
        where T : Screen
    {
        var screen = GetScreen(id);
        return screen switch
        {
            null => null,
            T typed => typed,
            _ => throw new InvalidCastException($"Screen {id} is a {screen.GetType().Name}, not a {typeof(T).Name}."),
        };
    }

    public void SetVisibility(bool visible)
    {
        // Works through a group on the root canvas, so the screens stay active and the stack is
        // untouched.
        var group = Root.GameObject.GetOrAddComponent<CanvasGroup>();
        group.Alpha = visible ? 1f : 0f;
        group.Interactable = visible;
        group.BlocksRaycasts = visible;
    }

    public bool IsVisible()
    {
        var group = Root.GameObject.GetComponent<CanvasGroup>();
        // Without a group nothing has hidden the root, so it counts as visible. With one, all
        // three settings must allow it.
        return group is null || (group.Alpha > 0f && group.Interactable && group.BlocksRaycasts);
    }

    protected override void OnCreated()
    {
        // The first manager keeps the slot; a later one works but is not registered.
        Registration.Instance ??= this;
        // The root canvas must be assigned before this runs. The throw comes before the
        // collections are made, so later use fails with the message from Unusable.
        _rootCanvasScalar = Root.GameObject.GetComponent<CanvasScaler>()
            ?? throw new InvalidOperationException($"{Root.Name} must have a CanvasScalar component attached to it for UIManager.");
        _cache = new Dictionary<string, Screen>(StringComparer.Ordinal);
        _queue = new Queue<QueuedScreen>();
        _stack = [];
        _state = State.Ready;
    }

    protected override void OnDestroyed()
    {
        // A manager that never held the slot must not clear it for the one that does.
        if (Registration.Instance == this)
        {
            Registration.Instance = null;
        }
    }

    // Diagnostics for a debugging session; nothing in normal operation writes them.
    internal void DebugPrintStack(string? eventMessage = null) =>
        Dump(eventMessage, "[UIManager Screen Stack]", Stack.Select(screen => $"{screen.id}"));

    internal void DebugPrintQueue(string? eventMessage = null) =>
        Dump(eventMessage, "[UIManager Screen Queue]", Pending.Select(request => $"{request}"));

    internal void DebugPrintCache(string? eventMessage = null) =>
        Dump(eventMessage, "[UIManager Screen Cache]", Cache.Keys);

    private static void Dump(string? eventMessage, string header, IEnumerable<string> lines)
    {
        var text = new StringBuilder();
        if (!string.IsNullOrEmpty(eventMessage))
        {
            text.Append(eventMessage).Append('\n');
        }

        text.Append(header).Append('\n');
        foreach (var line in lines)
        {
            text.Append(line).Append('\n');
        }

        Log.Info(text.ToString());
    }

    private static string JoinPath(string? directory, string name)
    {
        // "screens" and "Home" give "screens/Home", and so does "screens/"; an empty directory
        // gives just "Home".
        if (string.IsNullOrEmpty(directory) || directory.EndsWith('/') || directory.EndsWith('\\'))
        {
            return (directory ?? "") + name;
        }

        return directory + "/" + name;
    }

    private InvalidOperationException Unusable() =>
        new($"UIManager on '{Name}' is unusable: its root canvas failed the check at creation.");

    /// <summary>
    /// Checked before each start, since a callback may already have begun another request or
    /// emptied the queue.
    /// </summary>
    private bool CanExecuteNextQueueItem() => _state == State.Ready && Pending.Count > 0;

    private void ExecuteNextQueueItem()
    {
        // Taken out before it runs, so Pending.Count inside ExecutePush and ExecutePop counts only
        // the requests that follow.
        switch (Pending.Dequeue())
        {
            case QueuedScreenPush push:
                ExecutePush(push);
                break;
            case QueuedScreenPop pop:
                ExecutePop(pop);
                break;
        }
    }

    private void ExecutePush(QueuedScreenPush request)
    {
        // Taking the screen out of the cache keeps it from being handed out twice.
        if (Cache.Remove(request.prefabName, out var screen))
        {
            // Sort orders follow sibling order, so a reused screen has to move to the end to be
            // drawn above the others.
            screen.GameObject.SetAsLastSibling();
            screen.GameObject.SetActive(true);
        }
        else
        {
            screen = CreateScreen(request);
        }

        if (inputOrderFixEnabled)
        {
            UpdateSortOrderOverrides();
        }

        // Must come before the insert, while the top is still the screen about to be covered.
        GetTopScreen()?.OnFocusLost();
        _state = State.Push;
        Stack.Insert(0, screen);
        _activePushCallback = request.callback;
        // State, stack, callback and handler are all in place before OnPush, because the screen
        // may report its end inside that call.
        screen.onPushFinished += HandlePushFinished;
        screen.OnPush(request.data);
        // With more requests waiting the top is about to change, so focus is not given.
        if (Pending.Count == 0)
        {
            screen.OnFocus();
        }
    }

    private Screen CreateScreen(QueuedScreenPush request)
    {
        var path = JoinPath(resourcePrefabDirectory, request.prefabName);
        var copy = Runtime.Templates.Instantiate(path, Root.GameObject);
        var screen = copy.GetComponent<Screen>();
        if (screen is null)
        {
            // Removes the useless copy, so a failed push leaves nothing under the root.
            GameObject.Destroy(copy);
            throw new InvalidOperationException($"The template at '{path}' has no Screen component.");
        }

        // A screen draws on its own canvas, so that it can be given a sort order, and takes pointer input there.
        copy.GetOrAddComponent<Canvas>();
        copy.GetOrAddComponent<GraphicRaycaster>();
        // OnSetup runs here, so the screen knows its id before it enters the stack or gets OnPush.
        screen.Setup(request.id, request.prefabName);
        return screen;
    }

    private void ExecutePop(QueuedScreenPop request)
    {
        var top = GetTopScreen();
        if (top is null || top.id != request.id)
        {
            throw new InvalidOperationException(
                $"The top screen does not match the queued pop. TopScreen: {top?.id}, QueuedPop: {request.id}");
        }

        top.OnFocusLost();
        _state = State.Pop;
        Stack.RemoveAt(0);
        // The uncovered screen gains focus before the old top starts its pop, but only if no
        // further request waits.
        if (GetTopScreen() is { } uncovered && Pending.Count == 0)
        {
            uncovered.OnFocus();
        }

        _activePopCallback = request.callback;
        // Subscribed before OnPop for the same reason as in a push: the pop may end inside the
        // call.
        top.onPopFinished += HandlePopFinished;
        top.OnPop();
    }

    private void UpdateSortOrderOverrides()
    {
        // Goes by the order of the root's children, not by the stack. With a startingOrder of 10
        // and three screens, the second overriding with 50, the orders are 10, 50 and 11: an
        // override uses up no number.
        var order = startingOrder;
        foreach (var child in Root.GameObject.Children.ToArray())
        {
            var screen = child.GetComponent<Screen>();
            var canvas = child.GetComponent<Canvas>();
            if (screen is null || canvas is null)
            {
                continue;
            }

            canvas.OverrideSorting = true;
            if (screen.overrideManagedSorting)
            {
                canvas.SortOrder = screen.overrideSortValue;
            }
            else
            {
                canvas.SortOrder = order++;
            }
        }
    }

    private void HandlePushFinished(Screen screen)
    {
        // A cached screen can be pushed again, and a handler left attached would then run twice.
        screen.onPushFinished -= HandlePushFinished;
        // Ready before the callback, so that a request made inside it can start at once.
        _state = State.Ready;

        // Cleared before the call: a push the callback starts sets its own callback, which must survive.
        var callback = _activePushCallback;
        _activePushCallback = null;
        callback?.Invoke(screen);

        if (CanExecuteNextQueueItem())
        {
            ExecuteNextQueueItem();
        }
    }

    private void HandlePopFinished(Screen screen)
    {
        screen.onPopFinished -= HandlePopFinished;
        if (screen.keepCached)
        {
            screen.GameObject.SetActive(false);
            // Stored under the template name, the key ExecutePush looks up.
            Cache.TryAdd(screen.PrefabName!, screen);
        }
        else
        {
            GameObject.Destroy(screen.GameObject);
        }

        _state = State.Ready;

        // Cleared before the call, for the same reason as the push callback.
        var callback = _activePopCallback;
        _activePopCallback = null;
        callback?.Invoke(screen.id!);

        if (CanExecuteNextQueueItem())
        {
            ExecuteNextQueueItem();
        }
    }
}
