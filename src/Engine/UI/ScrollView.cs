using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A vertical list behind a viewport: the object it sits on clips its children (<see cref="RectMask"/>) and the
/// <see cref="Content"/> object moves up and down inside it under the mouse wheel and pointer drags, never past
/// its top or bottom. A thin scroll bar shows while the content is taller than the viewport.
/// <see cref="Create"/> builds the usual shape: viewport, content with a <see cref="VerticalStack"/>, scroll bar.
/// </summary>
public sealed class ScrollView : Component, IScrollHandler, IDragHandler, ILayoutElement
{
    private GameObject? _content;
    private float _scrollY;

    /// <summary>The object that holds the rows; anchored at the viewport's top and as wide as it.</summary>
    public GameObject? Content
    {
        get => _content;
        set
        {
            _content = value;
            ApplyScroll();
        }
    }

    /// <summary>How far one wheel notch scrolls, in reference units.</summary>
    public float WheelStep { get; set; } = 120f;

    /// <summary>How far the content is scrolled, in reference units: 0 at the top, at most <see cref="MaxScroll"/>.</summary>
    public float ScrollY
    {
        get => _scrollY;
        set
        {
            _scrollY = value;
            ApplyScroll();
        }
    }

    /// <summary>The content's height beyond the viewport's, or 0 when it fits.</summary>
    public float MaxScroll => _content is null ? 0f : Math.Max(0f, _content.Rect.Height - GameObject.Rect.Height);

    public float ViewportHeight => GameObject.Rect.Height;

    public float ContentHeight => _content?.Rect.Height ?? 0f;

    /// <summary>
    /// Builds a scroll view under <paramref name="parent"/>: a viewport object named <paramref name="name"/> that
    /// clips and takes the wheel and drags (a transparent image makes its empty parts hittable), a "Content" child
    /// that stacks its rows, and a scroll bar above it. Place the returned view's object with its rectangle.
    /// </summary>
    public static ScrollView Create(GameObject parent, string name, float spacing = 0f)
    {
        var viewport = new GameObject(name, parent);
        viewport.Rect.Stretch();
        viewport.AddComponent<Image>().Color = Color.Transparent;
        viewport.AddComponent<RectMask>();
        var content = new GameObject("Content", viewport);
        content.Rect.AnchorMin = Vector2.Zero;
        content.Rect.AnchorMax = new Vector2(1f, 0f);
        content.Rect.Pivot = new Vector2(0.5f, 0f);
        content.Rect.SizeDelta = Vector2.Zero;
        content.Rect.AnchoredPosition = Vector2.Zero;
        content.AddComponent<VerticalStack>().Spacing = spacing;
        var bar = new GameObject("ScrollBar", viewport);
        bar.Rect.AnchorMin = new Vector2(1f, 0f);
        bar.Rect.AnchorMax = Vector2.One;
        bar.Rect.Pivot = new Vector2(1f, 0.5f);
        bar.Rect.SizeDelta = new Vector2(ScrollBarGraphic.Thickness, -2 * ScrollBarGraphic.Inset);
        bar.Rect.AnchoredPosition = new Vector2(-ScrollBarGraphic.Inset, 0f);
        var view = viewport.AddComponent<ScrollView>();
        view.Content = content;
        bar.AddComponent<ScrollBarGraphic>().View = view;
        return view;
    }

    public void ScrollToTop() => ScrollY = 0f;

    public void ScrollToBottom() => ScrollY = MaxScroll;

    void IScrollHandler.OnScroll(float wheelDelta) => ScrollY -= wheelDelta * WheelStep;

    void IDragHandler.OnDrag(PointerEvent e, Vector2 delta) => ScrollY -= delta.Y;

    void ILayoutElement.Layout() => ApplyScroll();

    protected override void OnActivated() => UiSystem.Of(Runtime).AddLayoutElement(this);

    protected override void OnDeactivated() => UiSystem.Of(Runtime).RemoveLayoutElement(this);

    // Clamping again at every layout pass keeps the list in range when rows go away.
    private void ApplyScroll()
    {
        _scrollY = Math.Clamp(_scrollY, 0f, MaxScroll);
        if (_content is not null)
        {
            _content.Rect.AnchoredPosition = _content.Rect.AnchoredPosition with { Y = -_scrollY };
        }
    }
}
