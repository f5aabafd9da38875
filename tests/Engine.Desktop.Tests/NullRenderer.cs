/*
 * Lets UI code lay out and draw without a window: the drawing and clipping calls do nothing, and
 * text size comes from a formula instead of a font.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Desktop.Tests;

/// <summary>A renderer that draws nothing and measures every character half as wide as it is tall.</summary>
internal sealed class NullRenderer : IRenderer
{
    /// <summary>
    /// Ignores bold. "abcd" at size 10 measures 4 * 10 * 0.5 = 20 wide and 12 high; an empty string
    /// has no width but keeps its height.
    /// </summary>
    public Vector2 MeasureText(string text, float fontSize, bool bold = false) => new(text.Length * fontSize * 0.5f, fontSize * 1.2f);

    public void FillRect(RectF rect, Color color, float cornerRadius)
    {
    }

    public void StrokeRect(RectF rect, Color color, float cornerRadius, float thickness)
    {
    }

    public void DrawPicture(Picture picture, RectF rect, Color tint)
    {
    }

    public void DrawPolyline(ReadOnlySpan<Vector2> points, float thickness, Color color)
    {
    }

    public void DrawText(string text, RectF rect, TextStyle style, Color color)
    {
    }

    public void PushClip(RectF rect)
    {
    }

    public void PopClip()
    {
    }
}
