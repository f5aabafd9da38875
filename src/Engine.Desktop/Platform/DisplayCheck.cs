using System.Runtime.InteropServices;

namespace Engine.Desktop.Platform;

/// <summary>
/// Whether a window can open at all. raylib carries on after GLFW finds no display and crashes in its first GL
/// call, so on Linux the app asks first: the GLFW inside raylib's library speaks X11 only, so an X display must be
/// named and answer, in a Wayland session too (where Xwayland names one), and offer OpenGL (GLX). Windows and macOS
/// always have their desktop.
/// </summary>
internal static partial class DisplayCheck
{
    public const string Missing =
        "There is no display to open the window on (neither DISPLAY nor WAYLAND_DISPLAY is set); run under xvfb-run for a virtual one.";

    public const string WaylandOnly =
        "There is no X display to open the window on: this Wayland session names none (DISPLAY is not set); start Xwayland, or run under xvfb-run.";

    /// <summary>
    /// Null when a window can open; else why not. The connection the check made is kept in <paramref name="held"/>
    /// until the caller's window is open: an X server whose last client leaves resets itself, and the window's own
    /// connection, made meanwhile, waited for the reset (30 ms on a virtual screen with no other program on it) or,
    /// made just as the reset began, was refused.
    /// </summary>
    public static string? Problem(out HeldDisplay held)
    {
        held = default;
        if (Problem(OperatingSystem.IsLinux(), Environment.GetEnvironmentVariable) is { } missing)
        {
            return missing;
        }

        return OperatingSystem.IsLinux() ? X11Problem(Environment.GetEnvironmentVariable, out held) : null;
    }

    internal static string? Problem(bool isLinux, Func<string, string?> variable) =>
        !isLinux || !string.IsNullOrEmpty(variable("DISPLAY")) ? null
        : string.IsNullOrEmpty(variable("WAYLAND_DISPLAY")) ? Missing
        : WaylandOnly;

    /// <summary>Why the window system could not be started after the display answered the check.</summary>
    internal static string NotStarted(string reason) => $"The window system could not be started: {reason}";

    internal static string Unanswered(string display) =>
        $"The display {display} cannot be opened: no X server answers there, or it does not let this user in.";

    // A display whose server has gone (or never was) fails here, where raylib would go on without a window.
    private static string? X11Problem(Func<string, string?> variable, out HeldDisplay held)
    {
        held = default;
        if (variable("DISPLAY") is not { Length: > 0 } display)
        {
            return null;
        }

        nint connection;
        try
        {
            connection = XOpenDisplay(display);
        }
        catch (DllNotFoundException)
        {
            // No X11 library: GLFW cannot open the window either, and says so itself.
            return null;
        }

        if (connection == 0)
        {
            return Unanswered(display);
        }

        // Without GLX, GLFW opens no window and raylib dies of a segmentation fault in its first GL call.
        if (XQueryExtension(connection, "GLX", out _, out _, out _) == 0)
        {
            _ = XCloseDisplay(connection);
            return NoOpenGl(display);
        }

        held = new HeldDisplay(connection);
        return null;
    }

    internal static string NoOpenGl(string display) =>
        $"The display {display} has no OpenGL (its X server offers no GLX), which the window is drawn with.";

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string display);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    /// <summary>The check's connection to the X server, if it made one; disposing it closes it.</summary>
    public readonly struct HeldDisplay(nint connection) : IDisposable
    {
        public void Dispose()
        {
            if (connection != 0)
            {
                _ = XCloseDisplay(connection);
            }
        }
    }
}
