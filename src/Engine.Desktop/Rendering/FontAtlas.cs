using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Engine.Desktop.Rendering;

/// <summary>One font rasterised at one pixel size into a texture, with its glyphs' places and advances.</summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    private readonly Font _font;
    private readonly Rectangle[] _sources;
    private readonly Vector2[] _offsets;
    private readonly float[] _advances;
    private readonly GlyphIndex _index;
    private readonly bool _owned;

    private FontAtlas(Font font, GlyphIndex index, bool owned, HorizontalMetrics? metrics = null)
    {
        _font = font;
        _index = index;
        _owned = owned;
        var count = font.GlyphCount;
        _sources = new Rectangle[count];
        _offsets = new Vector2[count];
        _advances = new float[count];
        var padding = font.GlyphPadding;
        for (var i = 0; i < count; i++)
        {
            var rec = font.Recs[i];
            var glyph = font.Glyphs[i];
            _sources[i] = new Rectangle(rec.X - padding, rec.Y - padding, rec.Width + (2 * padding), rec.Height + (2 * padding));
            _offsets[i] = new Vector2(glyph.OffsetX - padding, glyph.OffsetY - padding);
            _advances[i] = metrics?.Advance(glyph.Value, font.BaseSize) ?? (glyph.AdvanceX != 0 ? glyph.AdvanceX : rec.Width);
        }
    }

    /// <summary>The pixel size the glyphs were rasterised at: the height from ascender to descender.</summary>
    public int BaseSize => _font.BaseSize;

    /// <summary>
    /// Rasterises the font at <paramref name="pixelSize"/>, its pens advancing by the font's own metrics where it
    /// has them; null when raylib cannot read it.
    /// </summary>
    public static FontAtlas? Load(FontSource source, int pixelSize, GlyphIndex? index)
    {
        var font = Raylib.LoadFontFromMemory(source.FileType, source.Data, pixelSize, GlyphSet.Codepoints, GlyphSet.Codepoints.Length);

        // raylib answers a file it cannot read with its built-in font rather than an error.
        if (font.Texture.Id == Raylib.GetFontDefault().Texture.Id || font.GlyphCount == 0)
        {
            return null;
        }

        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return new FontAtlas(font, index ?? GlyphIndex.Of(font), owned: true, source.Metrics);
    }

    public static FontAtlas BuiltIn()
    {
        var font = Raylib.GetFontDefault();
        return new FontAtlas(font, GlyphIndex.Of(font), owned: false);
    }

    public GlyphIndex Index => _index;

    public float Advance(int codepoint) => _advances[_index.Find(codepoint)];

    /// <summary>Draws one glyph with its pen at (x, y), the top of the line, scaled from the base size.</summary>
    public void Draw(int codepoint, float x, float y, float scale, RlColor tint)
    {
        if (codepoint is ' ' or '\u00A0')
        {
            return;
        }

        var i = _index.Find(codepoint);
        var source = _sources[i];
        var offset = _offsets[i];
        var target = new Rectangle(x + (offset.X * scale), y + (offset.Y * scale), source.Width * scale, source.Height * scale);
        Raylib.DrawTexturePro(_font.Texture, source, target, Vector2.Zero, 0f, tint);
    }

    public void Dispose()
    {
        if (_owned)
        {
            Raylib.UnloadFont(_font);
        }
    }
}
