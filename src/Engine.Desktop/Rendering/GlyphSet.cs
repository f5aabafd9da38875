namespace Engine.Desktop.Rendering;

/// <summary>The characters the font atlases hold: what the app's texts, amounts and addresses can contain.</summary>
internal static class GlyphSet
{
    public static readonly int[] Codepoints = Build();

    private static int[] Build()
    {
        var codepoints = new List<int>();
        AddRange(codepoints, 0x20, 0x7E);     // ASCII
        AddRange(codepoints, 0xA0, 0xFF);     // Latin-1: ×, ·, non-breaking space
        AddRange(codepoints, 0x2010, 0x2027); // dashes, quotes, •, …
        AddRange(codepoints, 0x2030, 0x203A); // ‰, ′, ‹ ›
        AddRange(codepoints, 0x20A0, 0x20BF); // currency signs: €, ₹ (U+20B9)
        AddRange(codepoints, 0x2190, 0x2193); // arrows
        codepoints.AddRange([0x0152, 0x0153, 0x0160, 0x0161, 0x0178, 0x017D, 0x017E, 0x0192, 0x02C6, 0x02DC]);
        codepoints.AddRange([0x03C0, 0x2116, 0x2122, 0x2212, 0x2248, 0x2260, 0x2264, 0x2265, 0x2713, 0x2715, 0xFFFD]);
        return [.. codepoints];
    }

    private static void AddRange(List<int> codepoints, int first, int last)
    {
        for (var codepoint = first; codepoint <= last; codepoint++)
        {
            codepoints.Add(codepoint);
        }
    }
}
