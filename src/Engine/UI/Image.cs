/*
 * Draws a picture if one is set, otherwise a filled rectangle, then an outline on top. The setters
 * only store a value and request a redraw when it changes; Draw reads them all.
 */
namespace Engine.UI;

/// <summary>A filled, optionally rounded rectangle, or a picture tinted by the colour.</summary>
public sealed class Image : Graphic
{
    private Picture? _picture;
    private float _cornerRadius;
    private Color _outline = Color.Transparent;

    public Picture? Picture
    {
        get => _picture;
        set
        {
            // Compares instances, so a different picture object with equal content still redraws.
            if (ReferenceEquals(_picture, value))
            {
                return;
            }

            _picture = value;
            GameObject.Runtime.RequestRedraw();
        }
    }

    /// <summary>Corner radius in reference units.</summary>
    public float CornerRadius
    {
        get => _cornerRadius;
        set
        {
            if (_cornerRadius == value)
            {
                return;
            }

            _cornerRadius = value;
            GameObject.Runtime.RequestRedraw();
        }
    }

    /// <summary>A one-unit outline drawn inside the edge; transparent draws none.</summary>
    public Color Outline
    {
        get => _outline;
        set
        {
            if (_outline == value)
            {
                return;
            }

            _outline = value;
            GameObject.Runtime.RequestRedraw();
        }
    }

    public override void Draw(DrawContext context, RectF rect, float opacity)
    {
        // A button on the same object tints by its state before the inherited opacity applies:
        // white under the default disabled tint has alpha 110, and opacity 0.5 makes it 55.
        var color = GameObject.GetComponent<Button>() is { } button ? button.TintFor(Color) : Color;
        color = color.Fade(opacity);
        if (_picture is not null)
        {
            context.Renderer.DrawPicture(_picture, rect, color);
        }
        else if (color.A > 0)
        {
            // The rectangle is already in pixels but the radius is not: 16 at scale 0.5 becomes 8.
            context.Renderer.FillRect(rect, color, _cornerRadius * context.Scale);
        }

        if (_outline.A > 0)
        {
            // The outline fades but takes no button tint, and stays at least one pixel thick at
            // scales below 1.
            context.Renderer.StrokeRect(rect, _outline.Fade(opacity), _cornerRadius * context.Scale, Math.Max(1f, context.Scale));
        }
    }
}
