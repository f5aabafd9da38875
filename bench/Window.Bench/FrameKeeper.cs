using Engine.Core;

namespace Window.Bench;

/// <summary>A per-frame hook that changes nothing on screen, as the app's frame-rate keeper does.</summary>
internal sealed class FrameKeeper : Component
{
    public long Frames { get; private set; }

    protected override void OnFrame() => Frames++;
}
