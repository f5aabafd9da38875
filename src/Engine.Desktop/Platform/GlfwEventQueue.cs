using System.Runtime.InteropServices;

namespace Engine.Desktop.Platform;

/// <summary>
/// Every mouse button, key and character in the order the window received them. raylib keeps only each button's
/// state at the end of a poll, and keys and characters in two queues apart: a press and its release within one poll
/// (a touchpad tap, a remote desktop, a synthetic click) leave no trace, and a Tab typed between two letters comes
/// out before both. This listens to the window system's callbacks itself, ahead of raylib's own, which it still
/// calls. Installed where the GLFW inside raylib's library can be found (Linux).
/// </summary>
internal sealed unsafe class GlfwEventQueue
{
    // GLFW's callbacks carry nothing of ours; one window per process, so the one queue listening is kept here.
    private static GlfwEventQueue? s_listening;

    private readonly Queue<WindowEvent> _events = new();
    private delegate* unmanaged<nint, int, int, int, void> _previousButton;
    private delegate* unmanaged<nint, int, int, int, int, void> _previousKey;
    private delegate* unmanaged<nint, uint, void> _previousChar;

    private GlfwEventQueue()
    {
    }

    /// <summary>Listens to the current window; null where that cannot be done (then raylib's own states and queues are read).</summary>
    public static GlfwEventQueue? TryInstall()
    {
        var (window, setButton, setKey, setChar) = (RaylibGlfw.CurrentWindow, RaylibGlfw.SetMouseButtonCallback, RaylibGlfw.SetKeyCallback, RaylibGlfw.SetCharCallback);
        if (window == 0 || setButton == 0 || setKey == 0 || setChar == 0)
        {
            return null;
        }

        var queue = new GlfwEventQueue();
        s_listening = queue;
        queue._previousButton = ((delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, delegate* unmanaged<nint, int, int, int, void>>)setButton)(window, &OnButton);
        queue._previousKey = ((delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, int, void>, delegate* unmanaged<nint, int, int, int, int, void>>)setKey)(window, &OnKey);
        queue._previousChar = ((delegate* unmanaged<nint, delegate* unmanaged<nint, uint, void>, delegate* unmanaged<nint, uint, void>>)setChar)(window, &OnChar);
        return queue;
    }

    /// <summary>The next event received since the last one taken.</summary>
    public bool TryTake(out WindowEvent next) => _events.TryDequeue(out next);

    // GLFW's buttons are numbered as raylib's (left, right, middle, ...) and so are its keys; its actions are
    // release 0, press 1, repeat 2.
    [UnmanagedCallersOnly]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (s_listening is not { } queue)
        {
            return;
        }

        queue._events.Enqueue(WindowEvent.Button(button, action != 0));
        if (queue._previousButton != null)
        {
            queue._previousButton(window, button, action, mods);
        }
    }

    [UnmanagedCallersOnly]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        if (s_listening is not { } queue)
        {
            return;
        }

        queue._events.Enqueue(WindowEvent.Key(key, down: action != 0, repeat: action == 2, mods));
        if (queue._previousKey != null)
        {
            queue._previousKey(window, key, scancode, action, mods);
        }
    }

    [UnmanagedCallersOnly]
    private static void OnChar(nint window, uint codepoint)
    {
        if (s_listening is not { } queue)
        {
            return;
        }

        queue._events.Enqueue(WindowEvent.Char((int)codepoint));
        if (queue._previousChar != null)
        {
            queue._previousChar(window, codepoint);
        }
    }
}
