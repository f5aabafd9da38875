using System.Numerics;
using Engine.Desktop.Platform;
using Raylib_cs;

namespace Engine.Desktop.Tests;

/// <summary>Stands in for the window's input: each poll takes the next scripted state.</summary>
internal sealed class ScriptedRawInput : IRawInput
{
    private readonly Queue<RawPoll> _polls = new();
    private RawPoll _current = new();
    private int _nextKey;
    private int _nextChar;
    private int _nextButton;

    public Vector2 MousePosition => _current.Mouse;

    public float WheelMove => _current.Wheel;

    public void Enqueue(RawPoll state) => _polls.Enqueue(state);

    public void PollEvents()
    {
        _current = _polls.TryDequeue(out var next) ? next : new RawPoll { Mouse = _current.Mouse, Down = _current.Down };
        _nextKey = 0;
        _nextChar = 0;
        _nextButton = 0;
    }

    public bool QueuesButtons => _current.ButtonQueue is not null;

    public bool TryTakeButtonEvent(out MouseButton button, out bool down)
    {
        if (_current.ButtonQueue is { } queue && _nextButton < queue.Length)
        {
            (button, down) = queue[_nextButton++];
            return true;
        }

        (button, down) = (default, false);
        return false;
    }

    public bool IsButtonPressed(MouseButton button) => _current.Pressed.Contains(button);

    public bool IsButtonReleased(MouseButton button) => _current.Released.Contains(button);

    public bool IsKeyDown(KeyboardKey key) => _current.Down.Contains(key);

    public bool IsKeyRepeated(KeyboardKey key) => _current.Repeated.Contains(key);

    public KeyboardKey NextKeyPressed() => _nextKey < _current.Queue.Length ? _current.Queue[_nextKey++] : KeyboardKey.Null;

    public int NextCharTyped() => _nextChar < _current.Chars.Length ? _current.Chars[_nextChar++] : 0;
}
