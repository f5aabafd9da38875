using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop.Platform;

/// <summary>
/// The window's input as raylib keeps it between two polls: pointer position, button edges, the queue of keys
/// pressed, the held and repeating keys, the wheel and the queue of characters. <see cref="RaylibInput"/> turns
/// it into UI events; tests stand in for the window with a scripted one.
/// </summary>
internal interface IRawInput
{
    /// <summary>Reads the window's pending events; the edges and queues below then describe this poll.</summary>
    void PollEvents();

    Vector2 MousePosition { get; }

    float WheelMove { get; }

    /// <summary>
    /// Whether every button, key and character is queued in the order received (<see cref="TryTakeEvent"/>), or only
    /// raylib's button edges and its separate key and character queues are known.
    /// </summary>
    bool QueuesEvents { get; }

    /// <summary>The next event of this poll, in the order received.</summary>
    bool TryTakeEvent(out WindowEvent next);

    bool IsButtonPressed(MouseButton button);

    bool IsButtonReleased(MouseButton button);

    bool IsKeyDown(KeyboardKey key);

    bool IsKeyRepeated(KeyboardKey key);

    /// <summary>The next key pressed in this poll, in the order pressed; <see cref="KeyboardKey.Null"/> when none is left.</summary>
    KeyboardKey NextKeyPressed();

    /// <summary>The next character typed in this poll; 0 when none is left.</summary>
    int NextCharTyped();
}
