using System.Numerics;
using System.Text;
using Engine.UI;
using Raylib_cs;

namespace Engine.Desktop.Platform;

/// <summary>
/// Turns what one poll of the window brought into UI events in window pixels: pointer moves, presses and releases
/// of each mouse button, the wheel, the editing and navigation keys, and the characters typed.
/// Nothing is sampled that could be missed between two polls: keys come from raylib's key queue (so a tap that is
/// down and up again within one poll is still one press) plus its repeats, and a release with no press seen since
/// the last one is posted as the press it stands for first. Where the window's events can be queued
/// (<see cref="GlfwEventQueue"/>) they are taken in the order received, so even a press and release between two
/// polls, which leaves raylib's button states untouched, is a click, and letters and Tabs keep their order.
/// </summary>
internal sealed class RaylibInput(Action<InputEvent> post, IRawInput raw)
{
    private static readonly Dictionary<KeyboardKey, Key> Keys = new()
    {
        [KeyboardKey.Tab] = Key.Tab,
        [KeyboardKey.Enter] = Key.Enter,
        [KeyboardKey.KpEnter] = Key.Enter,
        [KeyboardKey.Escape] = Key.Escape,
        [KeyboardKey.Backspace] = Key.Backspace,
        [KeyboardKey.Delete] = Key.Delete,
        [KeyboardKey.Left] = Key.Left,
        [KeyboardKey.Right] = Key.Right,
        [KeyboardKey.Up] = Key.Up,
        [KeyboardKey.Down] = Key.Down,
        [KeyboardKey.Home] = Key.Home,
        [KeyboardKey.End] = Key.End,
        [KeyboardKey.PageUp] = Key.PageUp,
        [KeyboardKey.PageDown] = Key.PageDown,
    };

    // Letters are shortcuts only with Control held; on their own they arrive as typed text.
    private static readonly Dictionary<KeyboardKey, Key> Shortcuts = new()
    {
        [KeyboardKey.A] = Key.A,
        [KeyboardKey.C] = Key.C,
        [KeyboardKey.V] = Key.V,
        [KeyboardKey.X] = Key.X,
    };

    private static readonly (MouseButton Raylib, PointerButton Button)[] Buttons =
    [
        (MouseButton.Left, PointerButton.Primary),
        (MouseButton.Right, PointerButton.Secondary),
        (MouseButton.Middle, PointerButton.Middle),
    ];

    private readonly bool[] _pressSeen = new bool[Buttons.Length];
    private readonly StringBuilder _typed = new();
    private Vector2 _pointer = new(float.NaN);

    public RaylibInput(UiSystem ui)
        : this(ui.Post, new RaylibRawInput())
    {
    }

    /// <summary>Polls the window's events and posts what came in; returns whether anything did.</summary>
    public bool Poll(Vector2 pixelsPerPoint)
    {
        raw.PollEvents();
        var arrived = false;

        var pointer = raw.MousePosition * pixelsPerPoint;
        if (pointer != _pointer)
        {
            _pointer = pointer;
            post(new PointerMoved(pointer));
            arrived = true;
        }

        var wheel = raw.WheelMove;
        if (wheel != 0f)
        {
            post(new WheelScrolled(wheel));
            arrived = true;
        }

        if (raw.QueuesEvents)
        {
            return PostQueuedEvents(pointer) | arrived;
        }

        for (var i = 0; i < Buttons.Length; i++)
        {
            arrived |= PostButtonEdges(i, pointer);
        }

        arrived |= PostKeys();
        return DrainTyped() | arrived;
    }

    // Everything in the order it came: letters typed before a Tab go to the field the Tab leaves.
    private bool PostQueuedEvents(Vector2 pointer)
    {
        var arrived = false;
        while (raw.TryTakeEvent(out var next))
        {
            arrived = true;
            switch (next.Kind)
            {
                case WindowEventKind.Char:
                    AppendTyped(next.Code);
                    break;
                case WindowEventKind.Button when Array.FindIndex(Buttons, b => (int)b.Raylib == next.Code) is var index and >= 0:
                    FlushTyped();
                    Post(index, pointer, pressed: next.Down, released: !next.Down);
                    break;
                case WindowEventKind.Key when next.Down:
                    FlushTyped();
                    Post((KeyboardKey)next.Code, ModifiersOf(next.Mods));
                    break;
            }
        }

        FlushTyped();
        return arrived;
    }

    private bool PostButtonEdges(int index, Vector2 pointer)
    {
        var button = Buttons[index].Raylib;
        var pressed = raw.IsButtonPressed(button);
        var released = raw.IsButtonReleased(button);
        Post(index, pointer, pressed, released);
        return pressed || released;
    }

    private void Post(int index, Vector2 pointer, bool pressed, bool released)
    {
        var button = Buttons[index].Button;
        if (pressed && !_pressSeen[index])
        {
            post(new PointerPressed(pointer, button));
            _pressSeen[index] = true;
        }

        if (released)
        {
            if (!_pressSeen[index])
            {
                post(new PointerPressed(pointer, button));
            }

            post(new PointerReleased(pointer, button));
            _pressSeen[index] = false;
        }
    }

    // A modifier counts as held for the keys queued after it in the same poll even when it is already up again:
    // a synthetic Ctrl+V presses and lets go of both keys between two polls.
    private bool PostKeys()
    {
        var arrived = false;
        var queuedModifiers = KeyModifiers.None;
        for (var key = raw.NextKeyPressed(); key != KeyboardKey.Null; key = raw.NextKeyPressed())
        {
            queuedModifiers |= ModifierOf(key);
            arrived |= Post(key, HeldModifiers() | queuedModifiers);
        }

        var modifiers = HeldModifiers();
        foreach (var key in Keys.Keys)
        {
            if (raw.IsKeyRepeated(key))
            {
                arrived |= Post(key, modifiers);
            }
        }

        if (modifiers.HasFlag(KeyModifiers.Control))
        {
            foreach (var key in Shortcuts.Keys)
            {
                if (raw.IsKeyRepeated(key))
                {
                    arrived |= Post(key, modifiers);
                }
            }
        }

        return arrived;
    }

    private bool Post(KeyboardKey raylib, KeyModifiers modifiers)
    {
        if (Keys.TryGetValue(raylib, out var key)
            || (modifiers.HasFlag(KeyModifiers.Control) && Shortcuts.TryGetValue(raylib, out key)))
        {
            post(new KeyPressed(key, modifiers));
            return true;
        }

        return false;
    }

    private bool DrainTyped()
    {
        for (var codepoint = raw.NextCharTyped(); codepoint != 0; codepoint = raw.NextCharTyped())
        {
            AppendTyped(codepoint);
        }

        return FlushTyped();
    }

    private void AppendTyped(int codepoint)
    {
        if (codepoint >= ' ' && codepoint != 0x7F && Rune.IsValid(codepoint))
        {
            _typed.Append(char.ConvertFromUtf32(codepoint));
        }
    }

    private bool FlushTyped()
    {
        if (_typed.Length == 0)
        {
            return false;
        }

        post(new TextTyped(_typed.ToString()));
        _typed.Clear();
        return true;
    }

    private static KeyModifiers ModifiersOf(int mods) =>
        ((mods & WindowEvent.ShiftBit) != 0 ? KeyModifiers.Shift : KeyModifiers.None)
        | ((mods & WindowEvent.ControlBit) != 0 ? KeyModifiers.Control : KeyModifiers.None);

    private KeyModifiers HeldModifiers()
    {
        var modifiers = KeyModifiers.None;
        if (raw.IsKeyDown(KeyboardKey.LeftShift) || raw.IsKeyDown(KeyboardKey.RightShift))
        {
            modifiers |= KeyModifiers.Shift;
        }

        if (raw.IsKeyDown(KeyboardKey.LeftControl) || raw.IsKeyDown(KeyboardKey.RightControl))
        {
            modifiers |= KeyModifiers.Control;
        }

        return modifiers;
    }

    private static KeyModifiers ModifierOf(KeyboardKey key) => key switch
    {
        KeyboardKey.LeftShift or KeyboardKey.RightShift => KeyModifiers.Shift,
        KeyboardKey.LeftControl or KeyboardKey.RightControl => KeyModifiers.Control,
        _ => KeyModifiers.None,
    };
}
