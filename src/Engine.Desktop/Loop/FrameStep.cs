namespace Engine.Desktop.Loop;

/// <summary>What one turn of the window loop did: ran a frame (to be drawn or not) or found nothing due.</summary>
internal readonly record struct FrameStep(bool RanFrame, bool Draw, TimeSpan Sleep)
{
    public static FrameStep Ran(bool draw) => new(true, draw, TimeSpan.Zero);

    public static FrameStep Idle(TimeSpan sleep) => new(false, false, sleep);
}
