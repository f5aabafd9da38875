/*
 * Turns each shape into a signed-distance function and hands it to Paint, which converts distance
 * into per-pixel coverage and merges it into two buffers shared by all shapes. Shapes return the
 * builder, so calls chain, and their order decides which colour ends on top. Build then packs the
 * buffers into RGBA bytes.
 */
using System.Numerics;
using Engine.UI;

namespace App.Style;

/// <summary>
/// Paints small anti-aliased pictures (icons) in code from circles, rings, strokes and rounded boxes, so the app
/// ships no image files. Coordinates are fractions of the square picture (0 to 1).
/// </summary>
public sealed class PictureBuilder
{
    private readonly int _size;
    /// <summary>
    /// Row by row, index y * size + x, from 0 (untouched) to 1 (fully covered). The colour at the
    /// same index means nothing while the coverage is 0.
    /// </summary>
    private readonly float[] _coverage;
    private readonly Color[] _colors;

    public PictureBuilder(int size = 96)
    {
        _size = size;
        _coverage = new float[size * size];
        _colors = new Color[size * size];
    }

    public PictureBuilder Circle(float cx, float cy, float radius, Color color) =>
        Paint(color, p => radius - Vector2.Distance(p, new Vector2(cx, cy)));

    /// <summary>
    /// The radius runs to the middle of the band: radius 0.34 and width 0.08 paint from 0.30 to
    /// 0.38.
    /// </summary>
    public PictureBuilder Ring(float cx, float cy, float radius, float width, Color color) =>
        Paint(color, p => (width / 2f) - MathF.Abs(Vector2.Distance(p, new Vector2(cx, cy)) - radius));

    /// <summary>A stroke with round ends from (x1, y1) to (x2, y2).</summary>
    public PictureBuilder Line(float x1, float y1, float x2, float y2, float width, Color color)
    {
        var a = new Vector2(x1, y1);
        var b = new Vector2(x2, y2);
        return Paint(color, p => (width / 2f) - DistanceToSegment(p, a, b));
    }

    /// <summary>
    /// Takes the top-left corner and size, and converts them to the centre and half extents the
    /// distance function wants. The minus sign turns its negative inside into Paint's positive
    /// inside.
    /// </summary>
    public PictureBuilder Box(float x, float y, float width, float height, float radius, Color color) =>
        Paint(color, p => -RoundedBoxDistance(p, new Vector2(x + (width / 2f), y + (height / 2f)), new Vector2(width / 2f, height / 2f), radius));

    /// <summary>The outline of a rounded box, the stroke centred on its edge.</summary>
    public PictureBuilder BoxOutline(float x, float y, float width, float height, float radius, float stroke, Color color) =>
        Paint(color, p => (stroke / 2f) - MathF.Abs(RoundedBoxDistance(p, new Vector2(x + (width / 2f), y + (height / 2f)), new Vector2(width / 2f, height / 2f), radius)));

    public Picture Build(string name)
    {
        var rgba = new byte[_size * _size * 4];
        for (var i = 0; i < _coverage.Length; i++)
        {
            var color = _colors[i];
            rgba[(i * 4) + 0] = color.R;
            rgba[(i * 4) + 1] = color.G;
            rgba[(i * 4) + 2] = color.B;
            // Colour bytes stay unscaled and only alpha carries the coverage: 0.5 of an opaque
            // colour gives alpha 128.
            rgba[(i * 4) + 3] = (byte)Math.Round(Math.Clamp(_coverage[i], 0f, 1f) * color.A);
        }

        return new Picture(name, _size, _size, rgba);
    }

    /// <summary>Paints where the signed distance (in picture fractions, positive inside) covers each pixel.</summary>
    private PictureBuilder Paint(Color color, Func<Vector2, float> inside)
    {
        var pixel = 1f / _size;
        for (var y = 0; y < _size; y++)
        {
            for (var x = 0; x < _size; x++)
            {
                var p = new Vector2((x + 0.5f) * pixel, (y + 0.5f) * pixel);
                // Distance in pixels plus a half: a pixel centre right on the edge gets 0.5, a
                // quarter pixel inside 0.75, half a pixel outside 0.
                var coverage = Math.Clamp((inside(p) / pixel) + 0.5f, 0f, 1f);
                if (coverage <= 0f)
                {
                    continue;
                }

                var i = (y * _size) + x;
                var previous = _coverage[i];
                // The first shape sets its colour outright; blending with the empty buffer's
                // colour would tint its soft edge.
                _colors[i] = previous <= 0f ? color : Blend(_colors[i], color, coverage);
                // Only the still uncovered share is added, so two halves give 0.75 and the sum
                // never passes 1.
                _coverage[i] = previous + (coverage * (1f - previous));
            }
        }

        return this;
    }

    private static Color Blend(Color under, Color over, float amount) => new(
        (byte)(under.R + ((over.R - under.R) * amount)),
        (byte)(under.G + ((over.G - under.G) * amount)),
        (byte)(under.B + ((over.B - under.B) * amount)),
        Math.Max(under.A, over.A));

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // Clamping to the segment's ends is what makes strokes round-ended. A zero-length segment
        // skips the division and becomes a dot.
        var t = ab.LengthSquared() == 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + (ab * t));
    }

    private static float RoundedBoxDistance(Vector2 p, Vector2 center, Vector2 half, float radius)
    {
        // Folds the point into one quadrant, measured from the corner circle's centre. Keep the
        // radius within half the shorter side, or the shape falls short of its box. At the centre
        // of a unit box with radius 0.1, q is -0.4 on both axes and the result -0.5.
        var q = Vector2.Abs(p - center) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + Math.Min(Math.Max(q.X, q.Y), 0f) - radius;
    }
}
