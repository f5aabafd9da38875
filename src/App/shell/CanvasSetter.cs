using Engine.Core;
using Engine.UI;

namespace App.Shell;

// Tall screens follow the width, so nothing is cut at the sides; wider ones follow the height. Chosen once.
public sealed class CanvasSetter : Component
{
    private const double TallScreenRatio = 1.6;

    protected override void OnCreated()
    {
        var scaler = GetComponent<CanvasScaler>();
        if (scaler is null)
        {
            Engine.Services.Log.Warning($"CanvasSetter on '{Name}' has no CanvasScaler to set.");
            return;
        }

        scaler.MatchWidthOrHeight = MatchFor(UiSystem.Of(Runtime).ScreenSize);
    }

    // The quotient is taken in single precision and compared in double, so 1200 x 1920 (1.6000000238) counts as tall.
    internal static float MatchFor(System.Numerics.Vector2 screenPixels)
    {
        var ratio = screenPixels.Y / screenPixels.X;
        return ratio > TallScreenRatio ? 0f : 1f;
    }
}
