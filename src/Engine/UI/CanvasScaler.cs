using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Scales a root canvas from a reference resolution to the window: matching the width (0), the height (1) or a
/// blend of the two in between.
/// </summary>
public sealed class CanvasScaler : Component
{
    private Vector2 _referenceResolution = new(1080, 1920);
    private float _matchWidthOrHeight;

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

    /// <summary>Window pixels per reference unit for a window of this size in pixels.</summary>
    public float ScaleFor(Vector2 screenPixels)
    {
        if (screenPixels.X <= 0 || screenPixels.Y <= 0)
        {
            return 1f;
        }

        // Blending in log space keeps the scale between the two matches symmetric.
        var logWidth = MathF.Log2(screenPixels.X / _referenceResolution.X);
        var logHeight = MathF.Log2(screenPixels.Y / _referenceResolution.Y);
        return MathF.Pow(2f, logWidth + ((logHeight - logWidth) * _matchWidthOrHeight));
    }
}
