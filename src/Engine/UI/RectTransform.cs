using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Where an object's rectangle lies within its parent's, in reference units with y growing downwards.
/// Anchors are fractions of the parent's rectangle (0,0 is its top left); the pivot is a fraction of this
/// rectangle; the anchored position is the offset of the pivot from the anchor point; the size delta is the size
/// beyond the span of the anchors. A root object's rectangle is the size its canvas gives it.
/// </summary>
public sealed class RectTransform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _anchoredPosition;
    private Vector2 _rootSize;

    internal RectTransform(GameObject gameObject) => GameObject = gameObject;

    public GameObject GameObject { get; }

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Set(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Set(ref _anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => Set(ref _pivot, value);
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Set(ref _sizeDelta, value);
    }

    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => Set(ref _anchoredPosition, value);
    }

    /// <summary>The size of a root object's rectangle; set by its canvas from the window.</summary>
    public Vector2 RootSize
    {
        get => _rootSize;
        set => Set(ref _rootSize, value);
    }

    public float Width => LocalRect.Width;

    public float Height => LocalRect.Height;

    /// <summary>This rectangle relative to the top left of the parent's rectangle.</summary>
    public RectF LocalRect
    {
        get
        {
            if (GameObject.Parent is null)
            {
                return new RectF(0, 0, _rootSize.X, _rootSize.Y);
            }

            var parentSize = GameObject.Parent.Rect.LocalRect;
            var anchorSpan = (_anchorMax - _anchorMin) * new Vector2(parentSize.Width, parentSize.Height);
            var size = anchorSpan + _sizeDelta;
            var anchorPivot = Vector2.Lerp(_anchorMin, _anchorMax, _pivot) * new Vector2(parentSize.Width, parentSize.Height);
            var pivotPoint = anchorPivot + _anchoredPosition;
            var topLeft = pivotPoint - (_pivot * size);
            return new RectF(topLeft.X, topLeft.Y, size.X, size.Y);
        }
    }

    /// <summary>This rectangle in the root's reference units.</summary>
    public RectF WorldRect
    {
        get
        {
            var local = LocalRect;
            if (GameObject.Parent is null)
            {
                return local;
            }

            var parent = GameObject.Parent.Rect.WorldRect;
            return local with { X = parent.X + local.X, Y = parent.Y + local.Y };
        }
    }

    /// <summary>The pivot's position in the root's reference units; setting it moves the anchored position.</summary>
    public Vector3 WorldPosition
    {
        get
        {
            var world = WorldRect;
            return new Vector3(world.X + (_pivot.X * world.Width), world.Y + (_pivot.Y * world.Height), 0f);
        }

        set
        {
            var current = WorldPosition;
            AnchoredPosition += new Vector2(value.X - current.X, value.Y - current.Y);
        }
    }

    /// <summary>Fills the parent's rectangle, inset by the given margins.</summary>
    public RectTransform Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) / 2f, (top - bottom) / 2f);
        return this;
    }

    /// <summary>Places a fixed-size rectangle at an anchor point of the parent (pivot at the same fraction).</summary>
    public RectTransform Place(Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        SizeDelta = size;
        AnchoredPosition = offset;
        return this;
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value)
        {
            return;
        }

        field = value;
        GameObject.Runtime.RequestRedraw();
    }
}
