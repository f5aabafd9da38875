using System.Numerics;
using Engine.Core;

namespace Engine.UI;

public sealed partial class UiSystem
{
    private static readonly Color FocusRingColor = Color.FromHex("#2A5BD7");

    private DrawContext? _drawContext;

    /// <summary>Draws every canvas in sort order, then the current toast above everything.</summary>
    public void Draw(IRenderer renderer)
    {
        Layout();
        var canvases = CollectCanvases();
        var time = _runtime.Time.UnscaledTime;
        var context = _drawContext ??= new DrawContext(renderer, 1f, time);
        for (var c = 0; c < canvases.Count; c++)
        {
            var root = canvases[c].GameObject;
            context.Reset(renderer, ScaleOf(root), time);
            var opacity = root.Parent is null ? 1f : UiHierarchy.GroupOpacity(root.Parent);
            var clips = PushAncestorClips(root, context);
            DrawTree(root, root, context, opacity);
            for (var i = 0; i < clips; i++)
            {
                renderer.PopClip();
            }
        }

        DrawFocusRing(renderer);
        DrawToast(renderer);
    }

    // A button reached by Tab shows a ring around it, so the user sees what Enter will press.
    private void DrawFocusRing(IRenderer renderer)
    {
        if (Focused is not Button { IsActiveAndAlive: true } button)
        {
            return;
        }

        var scale = ScaleOf(button.GameObject);
        var gap = 6f * scale;
        var rect = ToPixels(button.GameObject.Rect.WorldRect, scale);
        var ring = new RectF(rect.X - gap, rect.Y - gap, rect.Width + (2 * gap), rect.Height + (2 * gap));
        var radius = button.GetComponent<Image>() is { } image ? (image.CornerRadius * scale) + gap : gap;
        renderer.StrokeRect(ring, FocusRingColor, Math.Min(radius, ring.Height / 2f), Math.Max(2f, 5f * scale));
    }

    private static void DrawTree(GameObject gameObject, GameObject canvasRoot, DrawContext context, float opacity)
    {
        if (!gameObject.ActiveInHierarchy)
        {
            return;
        }

        if (gameObject != canvasRoot && gameObject.GetComponent<Canvas>() is { DrawsOnItsOwn: true })
        {
            return;
        }

        if (gameObject.GetComponent<CanvasGroup>() is { } group)
        {
            opacity *= group.Alpha;
        }

        if (opacity <= 0f)
        {
            return;
        }

        var rect = ToPixels(gameObject.Rect.WorldRect, context.Scale);
        var components = gameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { IsDestroyed: false } graphic)
            {
                graphic.Draw(context, rect, opacity);
            }
        }

        var masked = gameObject.GetComponent<RectMask>() is not null;
        if (masked)
        {
            context.Renderer.PushClip(rect);
        }

        var children = gameObject.Children;
        for (var i = 0; i < children.Count; i++)
        {
            DrawTree(children[i], canvasRoot, context, opacity);
        }

        if (masked)
        {
            context.Renderer.PopClip();
        }
    }

    private static int PushAncestorClips(GameObject canvasRoot, DrawContext context)
    {
        var count = 0;
        for (var current = canvasRoot.Parent; current is not null; current = current.Parent)
        {
            if (current.GetComponent<RectMask>() is not null)
            {
                context.Renderer.PushClip(ToPixels(current.Rect.WorldRect, context.Scale));
                count++;
            }
        }

        return count;
    }

    private void DrawToast(IRenderer renderer)
    {
        if (Toasts.Current is not { } toast)
        {
            return;
        }

        // Toasts follow the scale of the first scaled canvas, so they read the same size as the page.
        var scale = 1f;
        foreach (var canvas in _canvases)
        {
            if (canvas.GameObject.GetComponent<CanvasScaler>() is not null)
            {
                scale = ScaleOf(canvas.GameObject);
                break;
            }
        }

        var fontSize = 34f * scale;
        var padding = new Vector2(44f, 26f) * scale;
        var maxWidth = _screenSize.X * 0.88f;
        var measured = renderer.MeasureText(toast.Text, fontSize);
        // A few pixels of slack, so a line measured to fit is not wrapped by rounding while drawn.
        var width = Math.Min(maxWidth, measured.X + (padding.X * 2) + (4f * scale));
        var lines = Math.Max(1, (int)MathF.Ceiling(measured.X / Math.Max(1f, width - (padding.X * 2))));
        var height = (lines * measured.Y) + (padding.Y * 2);
        // High enough to clear a bottom navigation bar.
        var rect = new RectF((_screenSize.X - width) / 2f, _screenSize.Y - height - (260f * scale), width, height);
        renderer.FillRect(rect, new Color(33, 37, 41, 235), Math.Min(height / 2f, 40f * scale));
        var inner = new RectF(rect.X + padding.X, rect.Y + padding.Y, rect.Width - (padding.X * 2), rect.Height - (padding.Y * 2));
        renderer.DrawText(toast.Text, inner, new TextStyle(fontSize, HorizontalAlignment.Center, VerticalAlignment.Middle, Wrap: true), Color.White);
    }

    internal static RectF ToPixels(RectF rect, float scale) => new(rect.X * scale, rect.Y * scale, rect.Width * scale, rect.Height * scale);
}
