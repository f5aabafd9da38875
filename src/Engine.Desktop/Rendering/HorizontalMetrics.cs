using System.Buffers.Binary;

namespace Engine.Desktop.Rendering;

/// <summary>
/// Each character's advance as the font file gives it, in design units ('cmap', 'hhea' and 'hmtx' tables). raylib
/// cuts every advance to whole pixels when it rasterises a size, which at small sizes takes up to a third of a space
/// and a tenth of a line: words ran together. Pens advance by these exact widths instead.
/// </summary>
internal sealed class HorizontalMetrics
{
    private readonly Dictionary<int, ushort> _advances;
    private readonly int _height;

    private HorizontalMetrics(Dictionary<int, ushort> advances, int height)
    {
        _advances = advances;
        _height = height;
    }

    /// <summary>The advance of <paramref name="codepoint"/> at <paramref name="pixelSize"/>, or null when the font maps no glyph to it.</summary>
    public float? Advance(int codepoint, int pixelSize) =>
        _advances.TryGetValue(codepoint, out var units) ? units * (float)pixelSize / _height : null;

    /// <summary>The metrics of a whole font (see <see cref="FontFileCheck"/>), or null when its tables say nothing usable.</summary>
    public static HorizontalMetrics? Read(ReadOnlySpan<byte> font)
    {
        var hhea = Table(font, "hhea");
        var hmtx = Table(font, "hmtx");
        var cmap = Table(font, "cmap");
        if (hhea.Length < 36 || cmap.Length < 4)
        {
            return null;
        }

        // raylib scales a size as the height from ascender to descender, both from 'hhea'.
        var height = BinaryPrimitives.ReadInt16BigEndian(hhea[4..]) - BinaryPrimitives.ReadInt16BigEndian(hhea[6..]);
        int longMetrics = BinaryPrimitives.ReadUInt16BigEndian(hhea[34..]);
        if (height <= 0 || longMetrics == 0 || hmtx.Length < longMetrics * 4)
        {
            return null;
        }

        var glyphs = GlyphsOf(cmap);
        if (glyphs.Count == 0)
        {
            return null;
        }

        // Glyphs past the last long metric share its advance.
        var advances = new Dictionary<int, ushort>(glyphs.Count);
        foreach (var (codepoint, glyph) in glyphs)
        {
            var record = Math.Min(glyph, longMetrics - 1);
            advances[codepoint] = BinaryPrimitives.ReadUInt16BigEndian(hmtx[(record * 4)..]);
        }

        return new HorizontalMetrics(advances, height);
    }

    private static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> font, string tag)
    {
        if (font.Length < 12)
        {
            return default;
        }

        var tables = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        for (var i = 0; i < tables; i++)
        {
            var at = 12 + (i * 16);
            if (at + 16 > font.Length)
            {
                return default;
            }

            var record = font.Slice(at, 16);
            if (record[0] == tag[0] && record[1] == tag[1] && record[2] == tag[2] && record[3] == tag[3])
            {
                var offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
                var length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
                return offset + (long)length <= font.Length ? font.Slice((int)offset, (int)length) : default;
            }
        }

        return default;
    }

    // The Unicode subtable: format 12 (every plane) where there is one, else format 4 (the basic plane).
    private static Dictionary<int, int> GlyphsOf(ReadOnlySpan<byte> cmap)
    {
        var subtables = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        var best = -1;
        var bestFormat = 0;
        for (var i = 0; i < subtables && 4 + (i * 8) + 8 <= cmap.Length; i++)
        {
            var record = cmap.Slice(4 + (i * 8), 8);
            var platform = BinaryPrimitives.ReadUInt16BigEndian(record);
            var encoding = BinaryPrimitives.ReadUInt16BigEndian(record[2..]);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(record[4..]);
            var unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode || offset + 2 > cmap.Length)
            {
                continue;
            }

            var format = BinaryPrimitives.ReadUInt16BigEndian(cmap[offset..]);
            if (format == 12 || (format == 4 && bestFormat != 12))
            {
                best = offset;
                bestFormat = format;
            }
        }

        var glyphs = new Dictionary<int, int>();
        if (best < 0)
        {
            return glyphs;
        }

        if (bestFormat == 12)
        {
            ReadFormat12(cmap[best..], glyphs);
        }
        else
        {
            ReadFormat4(cmap[best..], glyphs);
        }

        return glyphs;
    }

    private static void ReadFormat12(ReadOnlySpan<byte> table, Dictionary<int, int> glyphs)
    {
        if (table.Length < 16)
        {
            return;
        }

        var groups = BinaryPrimitives.ReadUInt32BigEndian(table[12..]);
        for (var g = 0L; g < groups && 16 + ((g + 1) * 12) <= table.Length; g++)
        {
            var group = table.Slice((int)(16 + (g * 12)), 12);
            var first = BinaryPrimitives.ReadUInt32BigEndian(group);
            var last = BinaryPrimitives.ReadUInt32BigEndian(group[4..]);
            var glyph = BinaryPrimitives.ReadUInt32BigEndian(group[8..]);

            // Only the characters a text can hold; a group beyond them, or an absurd one, is skipped.
            if (last < first || last > 0x10FFFF || last - first > 0xFFFF)
            {
                continue;
            }

            for (var c = first; c <= last; c++)
            {
                glyphs.TryAdd((int)c, (int)(glyph + (c - first)));
            }
        }
    }

    private static void ReadFormat4(ReadOnlySpan<byte> table, Dictionary<int, int> glyphs)
    {
        if (table.Length < 14)
        {
            return;
        }

        var segments = BinaryPrimitives.ReadUInt16BigEndian(table[6..]) / 2;
        var ends = 14;
        var starts = ends + (segments * 2) + 2;
        var deltas = starts + (segments * 2);
        var rangeOffsets = deltas + (segments * 2);
        if (rangeOffsets + (segments * 2) > table.Length)
        {
            return;
        }

        for (var s = 0; s < segments; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(table[(ends + (s * 2))..]);
            int start = BinaryPrimitives.ReadUInt16BigEndian(table[(starts + (s * 2))..]);
            var delta = BinaryPrimitives.ReadInt16BigEndian(table[(deltas + (s * 2))..]);
            int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(table[(rangeOffsets + (s * 2))..]);
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    var at = rangeOffsets + (s * 2) + rangeOffset + ((c - start) * 2);
                    if (at + 2 > table.Length)
                    {
                        continue;
                    }

                    glyph = BinaryPrimitives.ReadUInt16BigEndian(table[at..]);
                    glyph = glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
                }

                if (glyph != 0)
                {
                    glyphs.TryAdd(c, glyph);
                }
            }
        }
    }
}
