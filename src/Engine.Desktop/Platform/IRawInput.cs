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

    /// <summary>Whether every button press and release is queued (<see cref="TryTakeButtonEvent"/>), or only edges are known.</summary>
    bool QueuesButtons { get; }

    /// <summary>The next button press or release of this poll, in the order received.</summary>
    bool TryTakeButtonEvent(out MouseButton button, out bool down);

    bool IsButtonPressed(MouseButton button);

    bool IsButtonReleased(MouseButton button);

    bool IsKeyDown(KeyboardKey key);

    bool IsKeyRepeated(KeyboardKey key);

    /// <summary>The next key pressed in this poll, in the order pressed; <see cref="KeyboardKey.Null"/> when none is left.</summary>
    KeyboardKey NextKeyPressed();

    /// <summary>The next character typed in this poll; 0 when none is left.</summary>
    int NextCharTyped();
}
