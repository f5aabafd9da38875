using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Stacks the active children of its object from the top, each at its own height, with <see cref="Spacing"/>
/// between them, and makes its object as tall as the stack. The object should be anchored at its parent's top
/// (as a scroll view's content is). Runs in the UI system's layout pass, so rows added, removed, shown or hidden
/// take their places before the next routing and drawing.
/// </summary>
public sealed class VerticalStack : Component, ILayoutElement
{
    private float _spacing;
    private float _paddingTop;
    private float _paddingBottom;
    private float _paddingSides;
    private bool _controlChildWidth = true;

    /// <summary>Space between two rows, in reference units.</summary>
    public float Spacing
    {
        get => _spacing;
        set => Set(ref _spacing, value);
    }

    public float PaddingTop
    {
        get => _paddingTop;
        set => Set(ref _paddingTop, value);
    }

    public float PaddingBottom
    {
        get => _paddingBottom;
        set => Set(ref _paddingBottom, value);
    }

    /// <summary>Inset of the rows from the left and right edges when the stack sets their width.</summary>
    public float PaddingSides
    {
        get => _paddingSides;
        set => Set(ref _paddingSides, value);
    }

    /// <summary>When set (the default), every row spans the stack's width less the side padding.</summary>
    public bool ControlChildWidth
    {
        get => _controlChildWidth;
        set => Set(ref _controlChildWidth, value);
    }

    /// <summary>Places the rows and sets the height now; the UI system also does this before routing and drawing.</summary>
    public void Layout()
    {
        var y = _paddingTop;
        var placed = 0;
        var children = GameObject.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf || child.IsDestroyed || child.PendingDestroy)
            {
                continue;
            }

            if (placed > 0)
            {
                y += _spacing;
            }

            var rect = child.Rect;
            var height = rect.SizeDelta.Y;
            if (_controlChildWidth)
            {
                rect.AnchorMin = Vector2.Zero;
                rect.AnchorMax = new Vector2(1f, 0f);
                rect.Pivot = new Vector2(0.5f, 0f);
                rect.SizeDelta = new Vector2(-2 * _paddingSides, height);
                rect.AnchoredPosition = new Vector2(0f, y);
            }
            else
            {
                rect.AnchorMin = rect.AnchorMin with { Y = 0f };
                rect.AnchorMax = rect.AnchorMax with { Y = 0f };
                rect.Pivot = rect.Pivot with { Y = 0f };
                rect.AnchoredPosition = rect.AnchoredPosition with { Y = y };
            }

            y += height;
            placed++;
        }

        var own = GameObject.Rect;
        own.SizeDelta = own.SizeDelta with { Y = y + _paddingBottom };
    }

    protected override void OnActivated() => UiSystem.Of(Runtime).AddLayoutElement(this);

    protected override void OnDeactivated() => UiSystem.Of(Runtime).RemoveLayoutElement(this);

    private void Set<T>(ref T field, T value) => RedrawOnChange.Set(GameObject, ref field, value);
}
