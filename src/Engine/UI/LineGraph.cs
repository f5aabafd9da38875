using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A line through points given as fractions of the object's rectangle, (0, 0) at its top left and (1, 1) at its bottom
/// right, drawn in the graphic's colour. Setting the same points again asks for no frame.
/// </summary>
public sealed class LineGraph : Graphic
{
    private Vector2[] _points = [];
    private Vector2[] _pixels = [];
    private float _thickness = 4;

    /// <summary>The line's thickness in reference units.</summary>
    public float Thickness
    {
        get => _thickness;
        set => RedrawOnChange.Set(GameObject, ref _thickness, value);
    }

    public IReadOnlyList<Vector2> Points => _points;

    public void SetPoints(ReadOnlySpan<Vector2> points)
    {
        if (points.SequenceEqual(_points))
        {
            return;
        }

        _points = points.ToArray();
        _pixels = new Vector2[_points.Length];
        GameObject.Runtime.RequestRedraw();
    }

    public override void Draw(DrawContext context, RectF rect, float opacity)
    {
        if (_points.Length < 2)
        {
            return;
        }

        for (var i = 0; i < _points.Length; i++)
        {
            _pixels[i] = new Vector2(rect.X + (_points[i].X * rect.Width), rect.Y + (_points[i].Y * rect.Height));
        }

        context.Renderer.DrawPolyline(_pixels, _thickness * context.Scale, Color.Fade(opacity));
    }
}
