namespace Engine.UI;

/// <summary>What a graphic needs while drawing: the renderer and the pixels per reference unit.</summary>
public sealed class DrawContext(IRenderer renderer, float scale, double time)
{
    public IRenderer Renderer { get; } = renderer;

    public float Scale { get; } = scale;

    /// <summary>Real seconds since start, for blinking carets and spinners.</summary>
    public double Time { get; } = time;
}
