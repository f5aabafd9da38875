namespace Engine.Desktop.Platform;

/// <summary>
/// The functions of the GLFW linked inside raylib's library that raylib does not pass on, found once by name (the
/// library's symbol table is read in one go for all of them). Each is 0 where it cannot be found.
/// </summary>
internal static unsafe class RaylibGlfw
{
    private const string Library = "libraylib.so";

    private static readonly Lazy<nint[]> Functions = new(() =>
        LoadedLibrarySymbols.Find(Library, "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwSetKeyCallback", "glfwSetCharCallback", "glfwGetX11Display", "glfwSetWindowRefreshCallback")
        ?? new nint[6]);

    public static nint GetCurrentContext => Functions.Value[0];

    /// <summary>The window whose GL context is current on the calling thread (the window's thread), or 0.</summary>
    public static nint CurrentWindow => GetCurrentContext is var current and not 0 ? ((delegate* unmanaged<nint>)current)() : 0;

    public static nint SetMouseButtonCallback => Functions.Value[1];

    public static nint SetKeyCallback => Functions.Value[2];

    public static nint SetCharCallback => Functions.Value[3];

    public static nint GetX11Display => Functions.Value[4];

    public static nint SetWindowRefreshCallback => Functions.Value[5];
}
