namespace Engine.Desktop.Platform;

/// <summary>
/// Whether a window can open at all. raylib carries on after GLFW finds no display and crashes in its first GL
/// call, so on Linux the app asks first: an X11 or a Wayland display must be named. Windows and macOS always have
/// their desktop.
/// </summary>
internal static class DisplayCheck
{
    public const string Missing =
        "There is no display to open the window on (neither DISPLAY nor WAYLAND_DISPLAY is set); run under xvfb-run for a virtual one.";

    /// <summary>Null when a window can open; else why not.</summary>
    public static string? Problem() => Problem(OperatingSystem.IsLinux(), Environment.GetEnvironmentVariable);

    internal static string? Problem(bool isLinux, Func<string, string?> variable) =>
        isLinux && string.IsNullOrEmpty(variable("DISPLAY")) && string.IsNullOrEmpty(variable("WAYLAND_DISPLAY"))
            ? Missing
            : null;
}
