using System.Numerics;

namespace Engine.UI;

/// <summary>
/// What drawing the UI needs of a graphics library. Rectangles and sizes are in window pixels. The window
/// implements it with Raylib; headless runs draw nothing.
/// </summary>
public interface IRenderer : ITextMeasurer
{
    void FillRect(RectF rect, Color color, float cornerRadius);

    void StrokeRect(RectF rect, Color color, float cornerRadius, float thickness);

    void DrawPicture(Picture picture, RectF rect, Color tint);

    /// <summary>Joins the points, in window pixels, with a line of the given thickness and round bends.</summary>
    void DrawPolyline(ReadOnlySpan<Vector2> points, float thickness, Color color);

    /// <summary>Draws text laid out in the rectangle by the style; lines that do not fit are cut off.</summary>
    void DrawText(string text, RectF rect, TextStyle style, Color color);

    /// <summary>Restricts drawing to the rectangle (intersected with the current clip) until the matching pop.</summary>
    void PushClip(RectF rect);

    void PopClip();
}
