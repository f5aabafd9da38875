/*
 * Turns drawing calls into data that UI tests can assert on. Drawing methods append a DrawCall to
 * one shared list, so paint order and clip pushes and pops can be read back in sequence. Fills and
 * Texts are filters over that list, evaluated afresh on each enumeration. Nothing here empties the
 * lists, so an instance holds what was drawn since it was created.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A renderer that records what it is asked to draw, in order; text measures like the headless measurer.</summary>
public sealed class RecordingRenderer : IRenderer
{
    private readonly ApproximateTextMeasurer _measurer = new();

    public List<DrawCall> Calls { get; } = [];

    /// <summary>The points of each polyline drawn, in order.</summary>
    public List<Vector2[]> Polylines { get; } = [];

    public IEnumerable<DrawCall> Fills => Calls.Where(c => c.Kind == "fill");

    /// <summary>
    /// The null-forgiving operator holds because DrawText, which alone records the "text" kind,
    /// passes its non-null string along.
    /// </summary>
    public IEnumerable<string> Texts => Calls.Where(c => c.Kind == "text").Select(c => c.Text!);

    public Vector2 MeasureText(string text, float fontSize, bool bold = false) => _measurer.MeasureText(text, fontSize, bold);

    public void FillRect(RectF rect, Color color, float cornerRadius) => Calls.Add(new DrawCall("fill", rect, color, null));

    public void StrokeRect(RectF rect, Color color, float cornerRadius, float thickness) => Calls.Add(new DrawCall("stroke", rect, color, null));

    public void DrawPicture(Picture picture, RectF rect, Color tint) => Calls.Add(new DrawCall("picture", rect, tint, picture.Name));

    public void DrawPolyline(ReadOnlySpan<Vector2> points, float thickness, Color color)
    {
        Calls.Add(new DrawCall("polyline", Bounds(points), color, null));
        // A span can't be stored in a list, so the points are copied into an array.
        Polylines.Add(points.ToArray());
    }

    public void DrawText(string text, RectF rect, TextStyle style, Color color) => Calls.Add(new DrawCall("text", rect, color, text));

    public void PushClip(RectF rect) => Calls.Add(new DrawCall("clip", rect, default, null));

    public void PopClip() => Calls.Add(new DrawCall("pop", default, default, null));

    private static RectF Bounds(ReadOnlySpan<Vector2> points)
    {
        // Starting from inverted extremes lets the first point replace both corners: (2, 5) and
        // (4, 1) give min (2, 1), max (4, 5) and a 2 by 4 rectangle.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var point in points)
        {
            min = Vector2.Min(min, point);
            max = Vector2.Max(max, point);
        }

        // Without points the corners are still the inverted extremes, so an empty rectangle is
        // returned instead.
        return points.Length == 0 ? default : new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}

public sealed record DrawCall(string Kind, RectF Rect, Color Color, string? Text);
