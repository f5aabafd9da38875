using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Engine.Desktop.Rendering;

/// <summary>A font face at one pixel size: measures and draws characters.</summary>
internal readonly struct SizedFont(FontAtlas atlas, int size, float scale) : IGlyphMetrics
{
    // Lines are spaced a fifth of the size apart; the glyphs' box (ascender to descender) is centred in the line.
    private const float LineSpacing = 1.2f;

    /// <summary>The height from ascender to descender, in pixels.</summary>
    public int Size => size;

    public float LineHeight => size * LineSpacing;

    public float Advance(int codepoint) => atlas.Advance(codepoint) * scale;

    /// <summary>Draws one line of text with its top left at (x, y).</summary>
    public void DrawLine(string text, int start, int end, float x, float y, RlColor tint)
    {
        var penY = MathF.Round(y + ((LineHeight - size) / 2f));
        var penX = x;
        var i = start;
        while (i < end)
        {
            i += TextLayout.ReadCodepoint(text, i, out var codepoint);
            // The pen moves by fractions of a pixel: rounding each glyph to a whole one spaced letters unevenly.
            atlas.Draw(codepoint, penX, penY, scale, tint);
            penX += Advance(codepoint);
        }
    }
}
