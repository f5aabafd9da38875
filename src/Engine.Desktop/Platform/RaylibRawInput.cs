using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop.Platform;

/// <summary>The window's input read straight from raylib, with every button event queued where that can be done.</summary>
internal sealed class RaylibRawInput : IRawInput
{
    private readonly GlfwButtonQueue? _buttons = GlfwButtonQueue.TryInstall();

    public bool QueuesButtons => _buttons is not null;

    public Vector2 MousePosition => Raylib.GetMousePosition();

    public float WheelMove => Raylib.GetMouseWheelMove();

    public void PollEvents() => Raylib.PollInputEvents();

    public bool TryTakeButtonEvent(out MouseButton button, out bool down)
    {
        if (_buttons is not null)
        {
            return _buttons.TryTake(out button, out down);
        }

        (button, down) = (default, false);
        return false;
    }

    public bool IsButtonPressed(MouseButton button) => Raylib.IsMouseButtonPressed(button);

    public bool IsButtonReleased(MouseButton button) => Raylib.IsMouseButtonReleased(button);

    public bool IsKeyDown(KeyboardKey key) => Raylib.IsKeyDown(key);

    public bool IsKeyRepeated(KeyboardKey key) => Raylib.IsKeyPressedRepeat(key);

    public KeyboardKey NextKeyPressed() => (KeyboardKey)Raylib.GetKeyPressed();

    public int NextCharTyped() => Raylib.GetCharPressed();
}
