/*
 * Turns lifecycle hooks into text: each override appends "tag:hook" to Journal, so recorders that
 * share one list show the order of hooks across objects.
 */
using Engine.Core;

namespace Engine.Tests.Core;

/// <summary>A component that writes each hook it receives into a shared journal.</summary>
public sealed class HookRecorder : Component
{
    /// <summary>
    /// Starts as a list of its own; entries written before a shared list is assigned do not reach
    /// the shared one.
    /// </summary>
    public List<string> Journal { get; set; } = [];

    public string Tag { get; set; } = "";

    protected override void OnCreated() => Journal.Add($"{Tag}:created");

    protected override void OnActivated() => Journal.Add($"{Tag}:activated");

    protected override void OnStarted() => Journal.Add($"{Tag}:started");

    protected override void OnFrame() => Journal.Add($"{Tag}:frame");

    protected override void OnDeactivated() => Journal.Add($"{Tag}:deactivated");

    protected override void OnDestroyed() => Journal.Add($"{Tag}:destroyed");

    protected override void OnApplicationQuit() => Journal.Add($"{Tag}:quit");
}
