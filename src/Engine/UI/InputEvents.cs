using System.Numerics;

namespace Engine.UI;

/// <summary>What the window (or a test driver) reports; pointer positions in window pixels.</summary>
public abstract record InputEvent;

public sealed record PointerMoved(Vector2 Pixels) : InputEvent;

/// <summary>A button went down; only the primary button presses controls, the others are reported for completeness.</summary>
public sealed record PointerPressed(Vector2 Pixels, PointerButton Button = PointerButton.Primary) : InputEvent;

public sealed record PointerReleased(Vector2 Pixels, PointerButton Button = PointerButton.Primary) : InputEvent;

/// <summary>Wheel movement in notches; positive scrolls the content up (towards its start).</summary>
public sealed record WheelScrolled(float Notches) : InputEvent;

public sealed record KeyPressed(Key Key, KeyModifiers Modifiers = KeyModifiers.None) : InputEvent;

/// <summary>Characters typed, after the keyboard layout has been applied.</summary>
public sealed record TextTyped(string Text) : InputEvent;

public enum Key
{
    Tab,
    Enter,
    Escape,
    Backspace,
    Delete,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
    PageUp,
    PageDown,
    A,
    C,
    V,
    X,
}

public enum PointerButton
{
    Primary,
    Secondary,
    Middle,
}

[Flags]
public enum KeyModifiers
{
    None = 0,
    Shift = 1,
    Control = 2,
}
