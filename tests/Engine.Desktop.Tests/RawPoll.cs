using System.Numerics;
using Engine.Desktop.Platform;
using Raylib_cs;

namespace Engine.Desktop.Tests;

/// <summary>What raylib reports after one poll.</summary>
public sealed record RawPoll
{
    public Vector2 Mouse { get; init; }

    public float Wheel { get; init; }

    public MouseButton[] Pressed { get; init; } = [];

    public MouseButton[] Released { get; init; } = [];

    /// <summary>Every event in order, for a window that queues them; null for one that reports only raylib's edges and queues.</summary>
    internal WindowEvent[]? Events { get; init; }

    public KeyboardKey[] Down { get; init; } = [];

    public KeyboardKey[] Repeated { get; init; } = [];

    public KeyboardKey[] Queue { get; init; } = [];

    public string Chars { get; init; } = "";
}
