using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop.Tests;

/// <summary>What raylib reports after one poll.</summary>
public sealed record RawPoll
{
    public Vector2 Mouse { get; init; }

    public float Wheel { get; init; }

    public MouseButton[] Pressed { get; init; } = [];

    public MouseButton[] Released { get; init; } = [];

    /// <summary>Every button event in order, for a window that queues them; null for one that reports only edges.</summary>
    public (MouseButton Button, bool Down)[]? ButtonQueue { get; init; }

    public KeyboardKey[] Down { get; init; } = [];

    public KeyboardKey[] Repeated { get; init; } = [];

    public KeyboardKey[] Queue { get; init; } = [];

    public string Chars { get; init; } = "";
}
