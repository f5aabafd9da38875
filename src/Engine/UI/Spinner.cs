namespace Engine.UI;

/// <summary>
/// A busy indicator: a ring of dots, a bright head followed by a fading tail, turning once a second (in real
/// time) in its object's rectangle, in <see cref="Graphic.Color"/>. It asks for a frame every frame while shown.
/// </summary>
public sealed class Spinner : Graphic
{
    private const int Dots = 12;

    public Spinner() => RaycastTarget = false;

    /// <summary>Turns per second.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Each dot's diameter as a fraction of the ring's size.</summary>
    public float DotSize { get; set; } = 0.16f;

    public override void Draw(DrawContext context, RectF rect, float opacity)
    {
        var size = Math.Min(rect.Width, rect.Height);
        if (size <= 0f)
        {
            return;
        }

        var dot = size * DotSize;
        var radius = (size - dot) / 2f;
        var center = rect.Center;
        var turn = (float)(context.Time * Speed % 1.0);
        var head = turn * Dots;
        for (var i = 0; i < Dots; i++)
        {
            // How far this dot lies behind the head, in dots; the tail covers three quarters of the ring.
            var behind = (head - i + Dots) % Dots;
            var fade = Math.Max(0f, 1f - (behind / (Dots * 0.75f)));
            if (fade <= 0f)
            {
                continue;
            }

            var angle = (i / (float)Dots * MathF.Tau) - (MathF.PI / 2f);
            var x = center.X + (radius * MathF.Cos(angle)) - (dot / 2f);
            var y = center.Y + (radius * MathF.Sin(angle)) - (dot / 2f);
            context.Renderer.FillRect(new RectF(x, y, dot, dot), Color.Fade(opacity * fade), dot / 2f);
        }
    }

    // Keeps the runtime drawing while the ring can be seen.
    protected override void OnFrame()
    {
        if (UiHierarchy.GroupOpacity(GameObject) > 0f)
        {
            Runtime.RequestRedraw();
        }
    }
}
