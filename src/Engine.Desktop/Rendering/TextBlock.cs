using Engine.UI;

namespace Engine.Desktop.Rendering;

/// <summary>
/// Where laid-out lines go in their rectangle: how many fit (lines that do not fit are cut off, but the first one
/// always shows) and the top of the first, by the vertical alignment.
/// </summary>
internal static class TextBlock
{
    public static (int Count, float Top) Place(int lines, RectF rect, VerticalAlignment vertical, float size, float lineHeight)
    {
        // The last line needs only its glyphs' height, not the spacing below it.
        var fitting = 1 + (int)MathF.Floor(Math.Max(0f, rect.Height - size + 0.5f) / lineHeight);
        var count = Math.Min(lines, fitting);
        var height = count * lineHeight;
        var top = vertical switch
        {
            VerticalAlignment.Top => rect.Y,
            VerticalAlignment.Bottom => rect.Bottom - height,
            _ => rect.Y + ((rect.Height - height) / 2f),
        };
        return (count, top);
    }
}
