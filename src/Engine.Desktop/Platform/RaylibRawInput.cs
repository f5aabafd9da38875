/*
 * Passes queries to raylib's global input state, which PollEvents refreshes. The window must be
 * open and current on this thread at construction for the event queue to install; otherwise
 * QueuesEvents is false and callers read the button edges and separate queues.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop.Platform;

/// <summary>The window's input read straight from raylib, with every event queued in order where that can be done.</summary>
internal sealed class RaylibRawInput : IRawInput
{
    private readonly GlfwEventQueue? _events = GlfwEventQueue.TryInstall();

    public bool QueuesEvents => _events is not null;

    public Vector2 MousePosition => Raylib.GetMousePosition();

    public float WheelMove => Raylib.GetMouseWheelMove();

    public void PollEvents() => Raylib.PollInputEvents();

    public bool TryTakeEvent(out WindowEvent next)
    {
        if (_events is not null)
        {
            return _events.TryTake(out next);
        }

        // Without the queue, a loop that drains events ends at once.
        next = default;
        return false;
    }

    public bool IsButtonPressed(MouseButton button) => Raylib.IsMouseButtonPressed(button);

    public bool IsButtonReleased(MouseButton button) => Raylib.IsMouseButtonReleased(button);

    public bool IsKeyDown(KeyboardKey key) => Raylib.IsKeyDown(key);

    public bool IsKeyRepeated(KeyboardKey key) => Raylib.IsKeyPressedRepeat(key);

    /// <summary>
    /// raylib returns 0 on an empty queue, which is KeyboardKey.Null.
    /// </summary>
    public KeyboardKey NextKeyPressed() => (KeyboardKey)Raylib.GetKeyPressed();

    public int NextCharTyped() => Raylib.GetCharPressed();
}
