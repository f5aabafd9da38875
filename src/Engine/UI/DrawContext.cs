namespace Engine.UI;

/// <summary>What a graphic needs while drawing: the renderer and the pixels per reference unit.</summary>
public sealed class DrawContext(IRenderer renderer, float scale, double time)
{
    public IRenderer Renderer { get; private set; } = renderer;

    public float Scale { get; private set; } = scale;

    /// <summary>Real seconds since start, for blinking carets and spinners.</summary>
    public double Time { get; private set; } = time;

    // The UI system keeps one context and resets it per canvas, so drawing allocates nothing per frame.
    internal void Reset(IRenderer renderer, float scale, double time)
    {
        Renderer = renderer;
        Scale = scale;
        Time = time;
    }
}
