using System.Runtime.InteropServices;

namespace Engine.Desktop.Platform;

/// <summary>
/// Hears the window system say that part of the window must be drawn again: another window moved off it, or it came
/// back on screen. Without a compositor what the window showed there is gone, and a still page draws nothing by
/// itself, so the loop draws a frame. Where GLFW's function cannot be found, regaining focus stands in for it.
/// </summary>
internal static unsafe class WindowExposure
{
    private static int s_exposed;
    private static delegate* unmanaged<nint, void> s_previous;

    /// <summary>Listens to the current window, ahead of any listener raylib set, which it still calls.</summary>
    public static void Listen()
    {
        var (window, setRefresh) = (RaylibGlfw.CurrentWindow, RaylibGlfw.SetWindowRefreshCallback);
        if (window != 0 && setRefresh != 0)
        {
            s_previous = ((delegate* unmanaged<nint, delegate* unmanaged<nint, void>, delegate* unmanaged<nint, void>>)setRefresh)(window, &OnRefresh);
        }
    }

    /// <summary>Whether the window was exposed since the last time this was asked.</summary>
    public static bool Take() => Interlocked.Exchange(ref s_exposed, 0) == 1;

    [UnmanagedCallersOnly]
    private static void OnRefresh(nint window)
    {
        Volatile.Write(ref s_exposed, 1);
        if (s_previous != null)
        {
            s_previous(window);
        }
    }
}
