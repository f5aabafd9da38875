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
    private float? _contentMinHeight;
    private bool _centreShortContent;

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

    /// <summary>
    /// For content that does not size itself (a page laid out for a given height): the content is made as tall as
    /// the viewport, but never shorter than this, so what is anchored to its bottom stays at the bottom while there
    /// is room and scrolls into view when there is not. Null leaves the content's height alone.
    /// </summary>
    public float? ContentMinHeight
    {
        get => _contentMinHeight;
        set
        {
            _contentMinHeight = value;
            ApplyScroll();
        }
    }

    /// <summary>Content shorter than the viewport stands in its middle rather than at its top.</summary>
    public bool CentreShortContent
    {
        get => _centreShortContent;
        set
        {
            _centreShortContent = value;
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
        return Attach(viewport, content);
    }

    /// <summary>
    /// Makes <paramref name="viewport"/> a scroll view over its child <paramref name="content"/> (anchored at the
    /// viewport's top): it clips, takes the wheel and drags, and shows a thin scroll bar above the content.
    /// </summary>
    public static ScrollView Attach(GameObject viewport, GameObject content)
    {
        viewport.GetOrAddComponent<RectMask>();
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

    /// <summary>Scrolls by most of a viewport, keeping a little of what was shown; positive pages down.</summary>
    public void ScrollByPage(int pages) => ScrollY += pages * Math.Max(ViewportHeight * 0.85f, 1f);

    /// <summary>Scrolls the least that shows the whole of <paramref name="descendant"/> (or its top, when taller than the viewport).</summary>
    public void ScrollIntoView(GameObject descendant, float margin = 24f)
    {
        ApplyScroll();
        var viewport = GameObject.Rect.WorldRect;
        var target = descendant.Rect.WorldRect;
        var bottomOverflow = target.Bottom + margin - viewport.Bottom;
        var topOverflow = viewport.Y - (target.Y - margin);
        if (topOverflow > 0f || target.Height + (2 * margin) > viewport.Height)
        {
            ScrollY -= topOverflow;
        }
        else if (bottomOverflow > 0f)
        {
            ScrollY += bottomOverflow;
        }
    }

    void IScrollHandler.OnScroll(float wheelDelta) => ScrollY -= wheelDelta * WheelStep;

    void IDragHandler.OnDrag(PointerEvent e, Vector2 delta) => ScrollY -= delta.Y;

    void ILayoutElement.Layout() => ApplyScroll();

    protected override void OnActivated() => UiSystem.Of(Runtime).AddLayoutElement(this);

    protected override void OnDeactivated() => UiSystem.Of(Runtime).RemoveLayoutElement(this);

    // Clamping again at every layout pass keeps the list in range when rows go away or the window grows.
    private void ApplyScroll()
    {
        if (_content is not null && _contentMinHeight is { } minHeight)
        {
            _content.Rect.SizeDelta = _content.Rect.SizeDelta with { Y = Math.Max(ViewportHeight, minHeight) };
        }

        _scrollY = Math.Clamp(_scrollY, 0f, MaxScroll);
        if (_content is not null)
        {
            var centring = _centreShortContent ? Math.Max(0f, (ViewportHeight - ContentHeight) / 2f) : 0f;
            _content.Rect.AnchoredPosition = _content.Rect.AnchoredPosition with { Y = centring - _scrollY };
        }
    }
}
