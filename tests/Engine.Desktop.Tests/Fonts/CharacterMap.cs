/*
 * Finds the 'cmap' table through the font's table directory, walks its subtables and collects
 * ranges of codepoints, with a flag for whether they lead to a real glyph. Of does this reading
 * once; afterwards Covers answers from the collected ranges alone. Numbers in the file are
 * big-endian, and a read past the end of the data throws.
 */
using System.Buffers.Binary;

namespace Engine.Desktop.Tests.Fonts;

/// <summary>
/// Reads which characters a TrueType or OpenType font maps to a glyph, from its 'cmap' table (formats 4 and 12),
/// independently of the renderer: a character the font lacks would be drawn as '?'.
/// </summary>
internal sealed class CharacterMap
{
    private readonly List<(int First, int Last, bool Mapped)> _ranges = [];

    private CharacterMap()
    {
    }

    /// <summary>
    /// Ranges from different subtables may overlap; one mapped range is enough, and an unmapped
    /// entry does not cancel it.
    /// </summary>
    public bool Covers(int codepoint) => _ranges.Any(r => r.Mapped && codepoint >= r.First && codepoint <= r.Last);

    public static CharacterMap Of(byte[] font)
    {
        var map = new CharacterMap();
        var cmap = TableOffset(font, "cmap");
        var subtables = U16(font, cmap + 2);
        for (var i = 0; i < subtables; i++)
        {
            // Records are 8 bytes long and follow a 4-byte header; the offset in a record counts
            // from the start of cmap, not of the file.
            var record = cmap + 4 + (i * 8);
            var offset = cmap + (int)U32(font, record + 4);
            switch (U16(font, offset))
            {
                case 4:
                    map.ReadFormat4(font, offset);
                    break;
                case 12:
                    map.ReadFormat12(font, offset);
                    break;
            }
        }

        return map;
    }

    private void ReadFormat4(byte[] font, int offset)
    {
        var segments = U16(font, offset + 6) / 2;
        var ends = offset + 14;
        // The extra 2 bytes skip a padding field between the end codes and the start codes.
        var starts = ends + (2 * segments) + 2;
        var deltas = starts + (2 * segments);
        var rangeOffsets = deltas + (2 * segments);
        for (var s = 0; s < segments; s++)
        {
            int first = U16(font, starts + (2 * s)), last = U16(font, ends + (2 * s));
            int delta = U16(font, deltas + (2 * s)), rangeOffset = U16(font, rangeOffsets + (2 * s));
            // 0xFFFF is left out because it closes the segment list and stands for no character.
            for (var c = first; c <= last && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    // The sum wraps at 65,536: character 0x20 with delta 0xFFE3 gives glyph 3.
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    // A range offset counts bytes from its own place in the array, so the address
                    // starts at that entry.
                    var at = rangeOffsets + (2 * s) + rangeOffset + (2 * (c - first));
                    glyph = U16(font, at);
                    glyph = glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
                }

                _ranges.Add((c, c, glyph != 0));
            }
        }
    }

    private void ReadFormat12(byte[] font, int offset)
    {
        var groups = U32(font, offset + 12);
        for (var g = 0; g < groups; g++)
        {
            var group = offset + 16 + (g * 12);
            _ranges.Add(((int)U32(font, group), (int)U32(font, group + 4), U32(font, group + 8) != 0));
        }
    }

    private static int TableOffset(byte[] font, string tag)
    {
        var tables = U16(font, 4);
        for (var i = 0; i < tables; i++)
        {
            var record = 12 + (i * 16);
            if (System.Text.Encoding.ASCII.GetString(font, record, 4) == tag)
            {
                return (int)U32(font, record + 8);
            }
        }

        throw new InvalidDataException($"The font has no '{tag}' table.");
    }

    private static int U16(byte[] data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at));

    private static uint U32(byte[] data, int at) => BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at));
}
