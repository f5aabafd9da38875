/*
 * Plays back a script of RawPoll states as raw window input. A test queues states with Enqueue,
 * each PollEvents makes the next one current, and the other members answer from it until the
 * following poll.
 */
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
    /// <summary>
    /// Despite its name, this is the position in the current state's Events.
    /// </summary>
    private int _nextButton;

    public Vector2 MousePosition => _current.Mouse;

    public float WheelMove => _current.Wheel;

    public void Enqueue(RawPoll state) => _polls.Enqueue(state);

    public void PollEvents()
    {
        // When the script runs out, the pointer and held keys stay as they were, while wheel,
        // edges and queues are empty.
        _current = _polls.TryDequeue(out var next) ? next : new RawPoll { Mouse = _current.Mouse, Down = _current.Down };
        _nextKey = 0;
        _nextChar = 0;
        _nextButton = 0;
    }

    /// <summary>
    /// An empty array still counts as queueing events; only null does not.
    /// </summary>
    public bool QueuesEvents => _current.Events is not null;

    public bool TryTakeEvent(out WindowEvent next)
    {
        if (_current.Events is { } queue && _nextButton < queue.Length)
        {
            next = queue[_nextButton++];
            return true;
        }

        next = default;
        return false;
    }

    public bool IsButtonPressed(MouseButton button) => _current.Pressed.Contains(button);

    public bool IsButtonReleased(MouseButton button) => _current.Released.Contains(button);

    public bool IsKeyDown(KeyboardKey key) => _current.Down.Contains(key);

    public bool IsKeyRepeated(KeyboardKey key) => _current.Repeated.Contains(key);

    /// <summary>
    /// Each call consumes one key, and Null marks the end of the queue.
    /// </summary>
    public KeyboardKey NextKeyPressed() => _nextKey < _current.Queue.Length ? _current.Queue[_nextKey++] : KeyboardKey.Null;

    /// <summary>
    /// For "ab" successive calls give 97, 98 and then 0 until the next poll.
    /// </summary>
    public int NextCharTyped() => _nextChar < _current.Chars.Length ? _current.Chars[_nextChar++] : 0;
}
