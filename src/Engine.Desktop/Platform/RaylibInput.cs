using System.Numerics;
using System.Text;
using Engine.UI;
using Raylib_cs;

namespace Engine.Desktop.Platform;

/// <summary>
/// Polls raylib's input and posts it to the UI as window-pixel events: pointer moves, presses and releases, the
/// wheel, the editing and navigation keys (held keys repeat), and the characters typed, drained every poll.
/// </summary>
internal sealed class RaylibInput(UiSystem ui)
{
    private static readonly (KeyboardKey Raylib, Key Key)[] Keys =
    [
        (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.Delete, Key.Delete),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Home, Key.Home),
        (KeyboardKey.End, Key.End),
    ];

    // Letters are shortcuts only with Control held; on their own they arrive as typed text.
    private static readonly (KeyboardKey Raylib, Key Key)[] Shortcuts =
    [
        (KeyboardKey.A, Key.A),
        (KeyboardKey.C, Key.C),
        (KeyboardKey.V, Key.V),
        (KeyboardKey.X, Key.X),
    ];

    private readonly StringBuilder _typed = new();
    private Vector2 _pointer = new(float.NaN);

    /// <summary>Polls the window's events and posts what came in; returns whether anything did.</summary>
    public bool Poll(Vector2 pixelsPerPoint)
    {
        Raylib.PollInputEvents();
        var arrived = false;

        var pointer = Raylib.GetMousePosition() * pixelsPerPoint;
        if (pointer != _pointer)
        {
            _pointer = pointer;
            ui.Post(new PointerMoved(pointer));
            arrived = true;
        }

        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            ui.Post(new PointerPressed(pointer));
            arrived = true;
        }

        if (Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            ui.Post(new PointerReleased(pointer));
            arrived = true;
        }

        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f)
        {
            ui.Post(new WheelScrolled(wheel));
            arrived = true;
        }

        var modifiers = Modifiers();
        foreach (var (raylib, key) in Keys)
        {
            arrived |= PostIfPressed(raylib, key, modifiers);
        }

        if (modifiers.HasFlag(KeyModifiers.Control))
        {
            foreach (var (raylib, key) in Shortcuts)
            {
                arrived |= PostIfPressed(raylib, key, modifiers);
            }
        }

        return DrainTyped() | arrived;
    }

    private bool PostIfPressed(KeyboardKey raylib, Key key, KeyModifiers modifiers)
    {
        if (!Raylib.IsKeyPressed(raylib) && !Raylib.IsKeyPressedRepeat(raylib))
        {
            return false;
        }

        ui.Post(new KeyPressed(key, modifiers));
        return true;
    }

    private bool DrainTyped()
    {
        for (var codepoint = Raylib.GetCharPressed(); codepoint != 0; codepoint = Raylib.GetCharPressed())
        {
            if (codepoint >= ' ' && codepoint != 0x7F && Rune.IsValid(codepoint))
            {
                _typed.Append(char.ConvertFromUtf32(codepoint));
            }
        }

        if (_typed.Length == 0)
        {
            return false;
        }

        ui.Post(new TextTyped(_typed.ToString()));
        _typed.Clear();
        return true;
    }

    private static KeyModifiers Modifiers()
    {
        var modifiers = KeyModifiers.None;
        if (Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift))
        {
            modifiers |= KeyModifiers.Shift;
        }

        if (Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl))
        {
            modifiers |= KeyModifiers.Control;
        }

        return modifiers;
    }
}
