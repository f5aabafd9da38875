namespace Engine.Desktop.Rendering;

/// <summary>
/// Breaks text into lines: always at '\n', and when wrapping also between words so that each line fits the width;
/// a word longer than the width is broken between characters. Trailing spaces hang past the width and do not
/// count towards a line's width. Fills a list the caller keeps, so laying out allocates nothing.
/// </summary>
internal static class TextLayout
{
    public static void BreakLines<TMetrics>(string text, TMetrics metrics, float maxWidth, bool wrap, List<TextLine> lines)
        where TMetrics : IGlyphMetrics
    {
        lines.Clear();
        var lineStart = 0;
        var width = 0f;
        var breakAt = -1;
        var widthBeforeBreak = 0f;
        var widthAfterBreak = 0f;
        var i = 0;
        while (i < text.Length)
        {
            var length = ReadCodepoint(text, i, out var codepoint);
            if (codepoint == '\n')
            {
                AddLine(text, metrics, lineStart, i, width, lines);
                i += length;
                lineStart = i;
                width = 0f;
                breakAt = -1;
                continue;
            }

            var advance = metrics.Advance(codepoint);
            if (codepoint == ' ')
            {
                breakAt = i;
                widthBeforeBreak = width;
                width += advance;
                widthAfterBreak = width;
                i += length;
                continue;
            }

            if (wrap && width + advance > maxWidth && i > lineStart)
            {
                if (breakAt >= lineStart)
                {
                    AddLine(text, metrics, lineStart, breakAt, widthBeforeBreak, lines);
                    lineStart = breakAt + 1;
                    width -= widthAfterBreak;
                }
                else
                {
                    AddLine(text, metrics, lineStart, i, width, lines);
                    lineStart = i;
                    width = 0f;
                }

                breakAt = -1;
                continue;
            }

            width += advance;
            i += length;
        }

        AddLine(text, metrics, lineStart, text.Length, width, lines);
    }

    /// <summary>Reads the character at <paramref name="index"/>; returns how many UTF-16 units it takes.</summary>
    public static int ReadCodepoint(string text, int index, out int codepoint)
    {
        var c = text[index];
        if (char.IsHighSurrogate(c) && index + 1 < text.Length && char.IsLowSurrogate(text[index + 1]))
        {
            codepoint = char.ConvertToUtf32(c, text[index + 1]);
            return 2;
        }

        codepoint = c;
        return 1;
    }

    private static void AddLine<TMetrics>(string text, TMetrics metrics, int start, int end, float width, List<TextLine> lines)
        where TMetrics : IGlyphMetrics
    {
        while (end > start && text[end - 1] == ' ')
        {
            end--;
            width -= metrics.Advance(' ');
        }

        lines.Add(new TextLine(start, end, Math.Max(0f, width)));
    }
}
