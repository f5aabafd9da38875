using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Scales a root canvas from a reference resolution to the window: matching the width (0), the height (1) or a
/// blend of the two in between; or, with <see cref="FitInside"/>, so that the whole reference fits in the window
/// within a lowest and a highest scale.
/// </summary>
public sealed class CanvasScaler : Component
{
    private Vector2 _referenceResolution = new(1080, 1920);
    private float _matchWidthOrHeight;
    private bool _fitInside;
    private float _minimumScale;
    private float _maximumScale = float.MaxValue;

    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (_referenceResolution == value)
            {
                return;
            }

            _referenceResolution = value;
            GameObject.Runtime.RequestRedraw();
        }
    }

    /// <summary>0 follows the window's width, 1 its height.</summary>
    public float MatchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set
        {
            var clamped = Math.Clamp(value, 0f, 1f);
            if (_matchWidthOrHeight == clamped)
            {
                return;
            }

            _matchWidthOrHeight = clamped;
            GameObject.Runtime.RequestRedraw();
        }
    }

    /// <summary>
    /// When set, the scale follows whichever of width and height is the tighter fit, and follows the window as it
    /// changes; <see cref="MatchWidthOrHeight"/> is then not used. The width always fits: a window too short for the
    /// reference at <see cref="MinimumScale"/> leaves the canvas shorter than the reference (its pages then scroll).
    /// </summary>
    public bool FitInside
    {
        get => _fitInside;
        set => Set(ref _fitInside, value);
    }

    /// <summary>The lowest scale that fitting the height may choose; the width may still ask for less.</summary>
    public float MinimumScale
    {
        get => _minimumScale;
        set => Set(ref _minimumScale, value);
    }

    /// <summary>The highest scale fitting may choose, so a large window does not blow the page up.</summary>
    public float MaximumScale
    {
        get => _maximumScale;
        set => Set(ref _maximumScale, value);
    }

    /// <summary>Window pixels per reference unit for a window of this size in pixels.</summary>
    public float ScaleFor(Vector2 screenPixels)
    {
        if (screenPixels.X <= 0 || screenPixels.Y <= 0)
        {
            return 1f;
        }

        if (_fitInside)
        {
            var byWidth = screenPixels.X / _referenceResolution.X;
            var byHeight = screenPixels.Y / _referenceResolution.Y;
            return Math.Min(byWidth, Math.Clamp(byHeight, _minimumScale, Math.Max(_minimumScale, _maximumScale)));
        }

        // Blending in log space keeps the scale between the two matches symmetric.
        var logWidth = MathF.Log2(screenPixels.X / _referenceResolution.X);
        var logHeight = MathF.Log2(screenPixels.Y / _referenceResolution.Y);
        return MathF.Pow(2f, logWidth + ((logHeight - logWidth) * _matchWidthOrHeight));
    }

    private void Set<T>(ref T field, T value) => RedrawOnChange.Set(GameObject, ref field, value);
}
