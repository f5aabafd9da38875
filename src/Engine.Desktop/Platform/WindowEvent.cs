namespace Engine.Desktop.Platform;

/// <summary>One event as the window system delivered it: a mouse button, a key or a typed character.</summary>
internal readonly record struct WindowEvent(WindowEventKind Kind, int Code, bool Down = true, bool Repeat = false, int Mods = 0)
{
    // The window system's modifier bits.
    public const int ShiftBit = 1;
    public const int ControlBit = 2;

    public static WindowEvent Button(int button, bool down) => new(WindowEventKind.Button, button, down);

    public static WindowEvent Key(int key, bool down = true, bool repeat = false, int mods = 0) => new(WindowEventKind.Key, key, down, repeat, mods);

    public static WindowEvent Char(int codepoint) => new(WindowEventKind.Char, codepoint);
}

internal enum WindowEventKind
{
    Button,
    Key,
    Char,
}
