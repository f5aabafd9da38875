using System.Globalization;

namespace Engine.UI;

/// <summary>Shortens one line of text to a width with an ellipsis, cutting only between characters as the reader sees them.</summary>
public static class TextFitting
{
    public const string Ellipsis = "…";

    /// <summary>The text itself when it fits <paramref name="width"/> (pixels), else the longest shortening with an ellipsis that does.</summary>
    public static string Fit(string text, float width, float fontSize, bool bold, TextOverflow overflow, ITextMeasurer measurer)
    {
        if (text.Length == 0 || measurer.MeasureText(text, fontSize, bold).X <= width)
        {
            return text;
        }

        var boundaries = StringInfo.ParseCombiningCharacters(text);
        var count = boundaries.Length;

        // The most characters kept that still fit, found by halving; none kept leaves the ellipsis alone.
        var low = 0;
        var high = count - 1;
        while (low < high)
        {
            var mid = (low + high + 1) / 2;
            if (measurer.MeasureText(Shorten(text, boundaries, mid, overflow), fontSize, bold).X <= width)
            {
                low = mid;
            }
            else
            {
                high = mid - 1;
            }
        }

        return Shorten(text, boundaries, low, overflow);
    }

    /// <summary>
    /// The largest whole pixel size, from <paramref name="fontSize"/> down to <paramref name="smallest"/>, at which
    /// the text fits <paramref name="width"/>; <paramref name="smallest"/> when none does.
    /// </summary>
    public static float ShrunkSize(string text, float width, float fontSize, float smallest, bool bold, ITextMeasurer measurer)
    {
        var full = measurer.MeasureText(text, fontSize, bold).X;
        if (full <= width)
        {
            return fontSize;
        }

        // Text grows with its size, so the proportional size is the first guess; rounding may need a step or two less.
        var size = MathF.Floor(fontSize * width / full);
        while (size > smallest && measurer.MeasureText(text, size, bold).X > width)
        {
            size--;
        }

        return Math.Max(size, smallest);
    }

    /// <summary>How many lines the text takes wrapped at spaces to <paramref name="width"/>; a word wider than a line takes as many as it fills.</summary>
    public static int WrappedLines(string text, float width, float fontSize, bool bold, ITextMeasurer measurer)
    {
        var lines = 0;
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (measurer.MeasureText(candidate, fontSize, bold).X <= width)
            {
                line = candidate;
                continue;
            }

            if (line.Length > 0)
            {
                lines++;
            }

            var wordWidth = measurer.MeasureText(word, fontSize, bold).X;
            var filled = Math.Max(0, (int)MathF.Ceiling(wordWidth / Math.Max(1f, width)) - 1);
            lines += filled;
            line = word;
        }

        return lines + 1;
    }

    private static string Shorten(string text, int[] boundaries, int kept, TextOverflow overflow)
    {
        if (overflow != TextOverflow.EllipsisInMiddle)
        {
            return text[..Start(text, boundaries, kept)].TrimEnd() + Ellipsis;
        }

        var head = (kept + 1) / 2;
        var tail = kept / 2;
        return text[..Start(text, boundaries, head)] + Ellipsis + text[Start(text, boundaries, boundaries.Length - tail)..];
    }

    // Where the character at this index starts; the text's length past the last one.
    private static int Start(string text, int[] boundaries, int index) => index >= boundaries.Length ? text.Length : boundaries[index];
}
