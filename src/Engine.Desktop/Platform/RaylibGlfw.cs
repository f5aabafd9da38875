using System.Runtime.InteropServices;

namespace Engine.Desktop.Platform;

/// <summary>
/// The functions of the GLFW linked inside raylib's library that raylib does not pass on, found once by name (the
/// library's symbol table is read in one go for all of them). Each is 0 where it cannot be found.
/// </summary>
internal static unsafe class RaylibGlfw
{
    private const string Library = "libraylib.so";

    private static readonly Lazy<nint[]> Functions = new(() =>
        LoadedLibrarySymbols.Find(Library, "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwSetKeyCallback", "glfwSetCharCallback", "glfwGetX11Display", "glfwSetWindowRefreshCallback", "glfwInit", "glfwSetErrorCallback")
        ?? new nint[8]);

    private static string? s_lastError;

    public static nint GetCurrentContext => Functions.Value[0];

    /// <summary>The window whose GL context is current on the calling thread (the window's thread), or 0.</summary>
    public static nint CurrentWindow => GetCurrentContext is var current and not 0 ? ((delegate* unmanaged<nint>)current)() : 0;

    public static nint SetMouseButtonCallback => Functions.Value[1];

    public static nint SetKeyCallback => Functions.Value[2];

    public static nint SetCharCallback => Functions.Value[3];

    public static nint GetX11Display => Functions.Value[4];

    public static nint SetWindowRefreshCallback => Functions.Value[5];

    /// <summary>
    /// Starts GLFW ahead of raylib, which, when GLFW cannot start (its connection to the X server refused, say), goes
    /// on to its first GL call without a context and dies of a segmentation fault there. Once started, raylib's own
    /// start of it does nothing. Null when it started or cannot be asked; else what GLFW said.
    /// </summary>
    public static string? Start()
    {
        var (init, setErrorCallback) = (Functions.Value[6], Functions.Value[7]);
        if (init == 0 || setErrorCallback == 0)
        {
            return null;
        }

        // raylib puts its own listener in place when it opens the window.
        s_lastError = null;
        _ = ((delegate* unmanaged<delegate* unmanaged<int, sbyte*, void>, nint>)setErrorCallback)(&OnError);
        return ((delegate* unmanaged<int>)init)() != 0 ? null : s_lastError ?? "GLFW could not start.";
    }

    [UnmanagedCallersOnly]
    private static void OnError(int code, sbyte* description) =>
        s_lastError = $"{Marshal.PtrToStringUTF8((nint)description)} (GLFW error {code}).";
}
