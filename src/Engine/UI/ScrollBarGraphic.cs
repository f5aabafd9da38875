/*
 * Derives the thumb's size and place from the scroll view's current heights and offset at each
 * draw, keeping no scroll state itself.
 */
namespace Engine.UI;

/// <summary>The thumb of a scroll view's bar, drawn in its object's strip while the content overflows.</summary>
internal sealed class ScrollBarGraphic : Graphic
{
    public const float Thickness = 8f;
    public const float Inset = 4f;
    private const float MinThumb = 48f;

    public ScrollBarGraphic()
        : base(new Color(0, 0, 0, 90)) => RaycastTarget = false;

    public ScrollView? View { get; set; }

    public override void Draw(DrawContext context, RectF rect, float opacity)
    {
        // Past this check both divisors below are positive.
        if (View is not { } view || view.MaxScroll <= 0f || view.ContentHeight <= 0f)
        {
            return;
        }

        // At scale 1, a 592 strip with viewport 600 and content 2400 gives 148.
        var thumb = Math.Max(MinThumb * context.Scale, rect.Height * (view.ViewportHeight / view.ContentHeight));
        // In a strip shorter than the minimum, the travel below would turn negative.
        thumb = Math.Min(thumb, rect.Height);
        var y = rect.Y + ((rect.Height - thumb) * (view.ScrollY / view.MaxScroll));
        context.Renderer.FillRect(new RectF(rect.X, y, rect.Width, thumb), Color.Fade(opacity), rect.Width / 2f);
    }
}
