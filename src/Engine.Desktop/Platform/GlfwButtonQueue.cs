using Raylib_cs;

namespace Engine.Desktop.Platform;

/// <summary>
/// Every mouse button press and release in the order the window received them. raylib keeps only each button's
/// state at the end of a poll, so a press and its release within one poll (a touchpad tap, a remote desktop, a
/// synthetic click) leave no trace there; this listens to the window system's button callback itself, ahead of
/// raylib's own, which it still calls. Installed where the GLFW inside raylib's library can be found (Linux).
/// </summary>
internal sealed unsafe class GlfwButtonQueue
{
    private const string Library = "libraylib.so";

    // GLFW's callback carries nothing of ours; one window per process, so the one queue listening is kept here.
    private static GlfwButtonQueue? s_listening;

    private readonly Queue<(MouseButton Button, bool Down)> _events = new();
    private delegate* unmanaged<nint, int, int, int, void> _previous;

    private GlfwButtonQueue()
    {
    }

    /// <summary>Listens to the current window's buttons; null where that cannot be done (then only raylib's states are read).</summary>
    public static GlfwButtonQueue? TryInstall()
    {
        if (LoadedLibrarySymbols.Find(Library, "glfwSetMouseButtonCallback", "glfwGetCurrentContext") is not [var setCallback, var currentContext]
            || setCallback == 0 || currentContext == 0)
        {
            return null;
        }

        var window = ((delegate* unmanaged<nint>)currentContext)();
        if (window == 0)
        {
            return null;
        }

        var queue = new GlfwButtonQueue();
        s_listening = queue;
        var set = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, delegate* unmanaged<nint, int, int, int, void>>)setCallback;
        queue._previous = set(window, &OnButton);
        return queue;
    }

    /// <summary>The next press or release received since the last one taken.</summary>
    public bool TryTake(out MouseButton button, out bool down)
    {
        if (_events.TryDequeue(out var next))
        {
            (button, down) = next;
            return true;
        }

        (button, down) = (default, false);
        return false;
    }

    [System.Runtime.InteropServices.UnmanagedCallersOnly]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (s_listening is not { } queue)
        {
            return;
        }

        // GLFW's buttons are numbered as raylib's: left, right, middle, then the side buttons. Its actions: release 0, press 1.
        queue._events.Enqueue(((MouseButton)button, action != 0));
        if (queue._previous != null)
        {
            queue._previous(window, button, action, mods);
        }
    }
}
