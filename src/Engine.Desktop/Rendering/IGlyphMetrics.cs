namespace Engine.Desktop.Rendering;

/// <summary>Horizontal advance of each character in one font at one size, in pixels.</summary>
internal interface IGlyphMetrics
{
    float Advance(int codepoint);
}
