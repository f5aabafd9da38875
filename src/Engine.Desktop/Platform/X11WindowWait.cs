using System.Runtime.InteropServices;

namespace Engine.Desktop.Platform;

/// <summary>
/// The loop's wait on the window system's connection, where the window runs on X11 (GLFW's own display, found in
/// raylib's library): it ends when X has events for the window, before any is read.
/// </summary>
internal static unsafe class X11WindowWait
{
    /// <summary>A wait on the open window's X connection; null where there is none (another platform, symbols not found).</summary>
    public static DescriptorWait? TryOpen()
    {
        if (RaylibGlfw.GetX11Display is var getDisplay && getDisplay == 0)
        {
            return null;
        }

        var display = ((delegate* unmanaged<nint>)getDisplay)();

        // GLFW loads Xlib itself; this finds the same, already loaded, library.
        if (display == 0
            || !NativeLibrary.TryLoad("libX11.so.6", out var xlib)
            || !NativeLibrary.TryGetExport(xlib, "XConnectionNumber", out var connectionNumber)
            || !NativeLibrary.TryGetExport(xlib, "XPending", out var pending))
        {
            return null;
        }

        var connection = ((delegate* unmanaged<nint, int>)connectionNumber)(display);

        // Events Xlib has already read off the connection (while a frame was swapped, say) no longer make it readable.
        return DescriptorWait.TryCreate(connection, () => ((delegate* unmanaged<nint, int>)pending)(display) > 0);
    }
}
