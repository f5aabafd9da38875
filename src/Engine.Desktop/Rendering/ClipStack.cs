using Engine.UI;

namespace Engine.Desktop.Rendering;

/// <summary>Nested clip rectangles; each one pushed is intersected with the one below it.</summary>
internal sealed class ClipStack
{
    private readonly List<RectF> _rects = [];

    public bool IsEmpty => _rects.Count == 0;

    /// <summary>The rectangle drawing is restricted to; meaningful only when not empty.</summary>
    public RectF Current => _rects[^1];

    public RectF Push(RectF rect)
    {
        var clipped = _rects.Count == 0 ? rect : _rects[^1].Intersect(rect);
        _rects.Add(clipped);
        return clipped;
    }

    public void Pop()
    {
        if (_rects.Count > 0)
        {
            _rects.RemoveAt(_rects.Count - 1);
        }
    }

    public void Clear() => _rects.Clear();

    /// <summary>Whether anything of <paramref name="rect"/> can show through the current clip.</summary>
    public bool Shows(RectF rect)
    {
        if (_rects.Count == 0)
        {
            return true;
        }

        var visible = _rects[^1].Intersect(rect);
        return visible.Width > 0 && visible.Height > 0;
    }
}
