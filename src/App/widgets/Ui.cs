using System.Numerics;
using App.Shell;
using App.Style;
using Engine.Core;
using Engine.UI;

namespace App.Widgets;

/// <summary>
/// Small builders for the app's pages, so every scene and template is laid out with the same parts and look.
/// Positions and sizes are reference units of <see cref="Theme.ReferenceResolution"/>; y grows downwards.
/// </summary>
public static class Ui
{
    public static readonly Vector2 TopLeft = new(0, 0);
    public static readonly Vector2 TopCenter = new(0.5f, 0);
    public static readonly Vector2 TopRight = new(1, 0);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 BottomCenter = new(0.5f, 1);
    public static readonly Vector2 BottomLeft = new(0, 1);
    public static readonly Vector2 BottomRight = new(1, 1);
    public static readonly Vector2 LeftCenter = new(0, 0.5f);
    public static readonly Vector2 RightCenter = new(1, 0.5f);

    /// <summary>A root canvas scaled from the reference resolution, taking pointer input.</summary>
    public static GameObject RootCanvas(string name, int sortOrder = 0)
    {
        var root = new GameObject(name);
        root.AddComponent<Canvas>().SortOrder = sortOrder;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = Theme.ReferenceResolution;
        root.AddComponent<GraphicRaycaster>();
        return root;
    }

    /// <summary>A nested canvas with its own sort order (a popup above the page, a screen of the stack).</summary>
    public static GameObject Layer(GameObject parent, string name, int sortOrder)
    {
        var layer = Node(parent, name);
        layer.Rect.Stretch();
        var canvas = layer.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortOrder = sortOrder;
        layer.AddComponent<GraphicRaycaster>();
        return layer;
    }

    public static GameObject Node(GameObject parent, string name) => new(name, parent);

    /// <summary>An object filling its parent, inset by the margins.</summary>
    public static GameObject Fill(GameObject parent, string name, float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        var node = Node(parent, name);
        node.Rect.Stretch(left, top, right, bottom);
        return node;
    }

    /// <summary>A fixed-size object at an anchor point of its parent.</summary>
    public static GameObject At(GameObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        var node = Node(parent, name);
        node.Rect.Place(anchor, size, offset);
        return node;
    }

    /// <summary>An object spanning its parent's width (inset by <paramref name="margin"/>) at a distance from the top.</summary>
    public static GameObject Row(GameObject parent, string name, float top, float height, float margin = 0)
    {
        var node = Node(parent, name);
        node.Rect.AnchorMin = new Vector2(0, 0);
        node.Rect.AnchorMax = new Vector2(1, 0);
        node.Rect.Pivot = new Vector2(0.5f, 0);
        node.Rect.SizeDelta = new Vector2(-2 * margin, height);
        node.Rect.AnchoredPosition = new Vector2(0, top);
        return node;
    }

    public static Image Panel(GameObject gameObject, Color color, float radius = 0)
    {
        var image = gameObject.GetOrAddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        return image;
    }

    /// <summary>A white card with round corners and a hairline border.</summary>
    public static Image Card(GameObject gameObject)
    {
        var image = Panel(gameObject, Theme.Surface, Theme.RadiusCard);
        image.Outline = Theme.Border;
        return image;
    }

    public static Label Text(
        GameObject parent,
        string name,
        string text,
        float size = Theme.TypeBody,
        Color? color = null,
        HorizontalAlignment horizontal = HorizontalAlignment.Left,
        bool bold = false)
    {
        var node = Node(parent, name);
        node.Rect.Stretch();
        return AddLabel(node, text, size, color, horizontal, bold);
    }

    /// <summary>A label laid out as a row under the top of its parent.</summary>
    public static Label TextRow(
        GameObject parent,
        string name,
        string text,
        float top,
        float size = Theme.TypeBody,
        Color? color = null,
        HorizontalAlignment horizontal = HorizontalAlignment.Left,
        bool bold = false,
        float margin = 0)
    {
        var row = Row(parent, name, top, size * 1.6f, margin);
        return AddLabel(row, text, size, color, horizontal, bold);
    }

    /// <summary>
    /// A button on <paramref name="gameObject"/> with a centred caption in a child named "Caption".
    /// </summary>
    public static Button Button(GameObject gameObject, string caption, ButtonStyle style = ButtonStyle.Primary, float fontSize = Theme.TypeBody)
    {
        var (fill, ink, outline) = style switch
        {
            ButtonStyle.Primary => (Theme.Primary, Theme.OnPrimary, Color.Transparent),
            ButtonStyle.Secondary => (Theme.PrimarySoft, Theme.Primary, Color.Transparent),
            ButtonStyle.Outline => (Theme.Surface, Theme.Primary, Theme.Border),
            ButtonStyle.Danger => (Theme.Negative, Theme.OnPrimary, Color.Transparent),
            _ => (Color.Transparent, Theme.Primary, Color.Transparent),
        };
        var image = Panel(gameObject, fill, Theme.RadiusControl);
        image.Outline = outline;
        if (style == ButtonStyle.Ghost)
        {
            // A ghost button still needs something the pointer can hit.
            image.Color = Theme.Surface.WithOpacity(0.01f);
        }

        var button = gameObject.AddComponent<Button>();
        if (caption.Length > 0)
        {
            var label = Text(gameObject, "Caption", caption, fontSize, ink, HorizontalAlignment.Center, bold: true);
            label.Vertical = VerticalAlignment.Middle;
        }

        return button;
    }

    /// <summary>A square icon button: a tinted picture on a transparent hit area.</summary>
    public static Button IconButton(GameObject gameObject, Picture icon, Color tint, float iconSize = 72)
    {
        var hit = Panel(gameObject, Theme.Surface.WithOpacity(0.01f), Theme.RadiusPill);
        hit.RaycastTarget = true;
        var button = gameObject.AddComponent<Button>();
        Icon(gameObject, "Icon", icon, tint, iconSize);
        return button;
    }

    public static Image Icon(GameObject parent, string name, Picture icon, Color tint, float size, Vector2? anchor = null, Vector2 offset = default)
    {
        var node = At(parent, name, anchor ?? Center, new Vector2(size, size), offset);
        var image = node.AddComponent<Image>();
        image.Picture = icon;
        image.Color = tint;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A full-size layer that swallows every tap below it, dimmed, hidden until shown.</summary>
    public static GameObject TouchBlocker(GameObject parent, string name, Color? color = null)
    {
        var blocker = Fill(parent, name);
        Panel(blocker, color ?? Theme.Overlay);
        blocker.SetActive(false);
        return blocker;
    }

    private static Label AddLabel(GameObject node, string text, float size, Color? color, HorizontalAlignment horizontal, bool bold)
    {
        var label = node.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color ?? Theme.TextPrimary;
        label.Horizontal = horizontal;
        label.Bold = bold;
        return label;
    }
}
