using System.Numerics;
using Engine.Core;

namespace Engine.UI;

public sealed partial class UiSystem
{
    private static readonly Color FocusRingColor = Color.FromHex("#2A5BD7");

    // Opaque: what lies under a toast never shows through its text.
    private static readonly Color ToastColor = new(33, 37, 41, 255);

    private readonly List<RectF> _toastControls = [];
    private readonly List<float> _toastPlaces = [];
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
        // Drawn over everything, it would sit on a popup just opened over the button until the focus lets go.
        if (Focused is not Button { IsActiveAndAlive: true } button || IsCoveredByCanvasAbove(button.GameObject))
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
        if (Toasts.Current is not { } toast || CurrentToastRect(renderer) is not { } placed)
        {
            return;
        }

        var (rect, inner, fontSize) = placed;
        renderer.FillRect(rect, ToastColor, Math.Min(rect.Height / 2f, 40f * ToastScale()));
        renderer.DrawText(toast.Text, inner, new TextStyle(fontSize, HorizontalAlignment.Center, VerticalAlignment.Middle, Wrap: true), Color.White);
    }

    /// <summary>
    /// Where the current toast is drawn, in window pixels: wrapped to the width of the <see cref="ToastArea"/> (or
    /// of most of the window), at the area's top unless that covers the focused control or the one last pressed,
    /// else at its bottom. Null when no toast is shown.
    /// </summary>
    public (RectF Rect, RectF Text, float FontSize)? CurrentToastRect(ITextMeasurer? measurer = null)
    {
        if (Toasts.Current is not { } toast)
        {
            return null;
        }

        measurer ??= Measurer;
        var scale = ToastScale();
        var fontSize = 34f * scale;
        var padding = new Vector2(44f, 26f) * scale;
        var area = ToastArea is { IsActiveAndAlive: true } marked
            ? ToPixels(marked.GameObject.Rect.WorldRect, ScaleOf(marked.GameObject))
            : new RectF(_screenSize.X * 0.06f, 24f * scale, _screenSize.X * 0.88f, _screenSize.Y - (284f * scale));
        var measured = measurer.MeasureText(toast.Text, fontSize);

        // A few pixels of slack, so a line measured to fit is not wrapped by rounding while drawn.
        var width = Math.Min(area.Width, measured.X + (padding.X * 2) + (4f * scale));
        var lines = TextFitting.WrappedLines(toast.Text, width - (padding.X * 2), fontSize, bold: false, measurer);
        var height = (lines * measured.Y) + (padding.Y * 2);
        var x = area.X + ((area.Width - width) / 2f);
        var rect = Place(new RectF(x, area.Y, width, height), area, 12f * scale);
        var inner = new RectF(rect.X + padding.X, rect.Y + padding.Y, rect.Width - (padding.X * 2), rect.Height - (padding.Y * 2));
        return (rect, inner, fontSize);
    }

    // Toasts follow the scale of the first scaled canvas, so they read the same size as the page.
    private float ToastScale()
    {
        foreach (var canvas in CollectCanvases())
        {
            if (canvas.GameObject.GetComponent<CanvasScaler>() is not null)
            {
                return ScaleOf(canvas.GameObject);
            }
        }

        return 1f;
    }

    // The highest place in the area where the toast covers no shown control: its top, just below one of the
    // controls, or its bottom. Where every place covers one, the highest that keeps clear of the focused control
    // and the one just pressed.
    private RectF Place(RectF toast, RectF area, float gap)
    {
        _toastControls.Clear();
        foreach (var canvas in CollectCanvases())
        {
            CollectShownControls(canvas.GameObject, canvas.GameObject, area, ScaleOf(canvas.GameObject));
        }

        _toastPlaces.Clear();
        _toastPlaces.Add(area.Y);
        foreach (var control in _toastControls)
        {
            _toastPlaces.Add(control.Bottom + gap);
        }

        _toastPlaces.Add(area.Bottom - toast.Height);
        _toastPlaces.Sort();
        float? clearOfUse = null;
        foreach (var y in _toastPlaces)
        {
            if (y < area.Y - 0.5f || y + toast.Height > area.Bottom + 0.5f)
            {
                continue;
            }

            var placed = toast with { Y = y };
            if (!_toastControls.Exists(control => Overlaps(control, placed)))
            {
                return placed;
            }

            if (clearOfUse is null && !Covers(placed, Focused as Component) && !Covers(placed, _lastPressed))
            {
                clearOfUse = y;
            }
        }

        return toast with { Y = clearOfUse ?? area.Y };
    }

    private void CollectShownControls(GameObject gameObject, GameObject canvasRoot, RectF clip, float scale)
    {
        if (!gameObject.ActiveInHierarchy || (gameObject != canvasRoot && gameObject.GetComponent<Canvas>() is { DrawsOnItsOwn: true })
            || gameObject.GetComponent<CanvasGroup>() is { Alpha: <= 0f })
        {
            return;
        }

        var rect = ToPixels(gameObject.Rect.WorldRect, scale);
        if (gameObject.GetComponent<Button>() is not null || gameObject.GetComponent<TextInput>() is not null)
        {
            var shown = rect.Intersect(clip);
            if (shown is { Width: > 0, Height: > 0 })
            {
                _toastControls.Add(shown);
            }
        }

        if (gameObject.GetComponent<RectMask>() is not null)
        {
            clip = clip.Intersect(rect);
        }

        var children = gameObject.Children;
        for (var i = 0; i < children.Count; i++)
        {
            CollectShownControls(children[i], canvasRoot, clip, scale);
        }
    }

    private bool Covers(RectF toast, Component? control) =>
        control is { IsActiveAndAlive: true }
        && Overlaps(ToPixels(control.GameObject.Rect.WorldRect, ScaleOf(control.GameObject)), toast);

    private static bool Overlaps(RectF a, RectF b) => a.Intersect(b) is { Width: > 1f, Height: > 1f };

    internal static RectF ToPixels(RectF rect, float scale) => new(rect.X * scale, rect.Y * scale, rect.Width * scale, rect.Height * scale);
}
