using Raylib_cs;

namespace Engine.Desktop.Rendering;

/// <summary>
/// Codepoint to glyph slot, built once per font face: raylib's own lookup walks every glyph for every character.
/// Characters outside the loaded set show as the face's '?'.
/// </summary>
internal sealed class GlyphIndex
{
    private readonly int[] _latin = new int[256];
    private readonly Dictionary<int, int> _other = [];
    private readonly int _missing;

    private unsafe GlyphIndex(Font font)
    {
        Array.Fill(_latin, -1);
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var codepoint = font.Glyphs[i].Value;
            if (codepoint is >= 0 and < 256)
            {
                _latin[codepoint] = i;
            }
            else
            {
                _other.TryAdd(codepoint, i);
            }
        }

        _missing = _latin['?'] >= 0 ? _latin['?'] : 0;
        for (var c = 0; c < _latin.Length; c++)
        {
            if (_latin[c] < 0)
            {
                _latin[c] = _missing;
            }
        }
    }

    public static GlyphIndex Of(Font font) => new(font);

    public int Find(int codepoint)
    {
        if ((uint)codepoint < 256)
        {
            return _latin[codepoint];
        }

        return _other.TryGetValue(codepoint, out var index) ? index : _missing;
    }
}
