using Engine.Core;
using Engine.UI;

namespace App.Shell;

// The page fits the window both ways and keeps fitting it as the window changes: a phone-wide column in the middle of
// a wide window, the whole height of the page in a short one, down to a scale where the smallest text is still
// readable; below that the pages scroll. A window narrower than the page always shrinks it to its width.
public sealed class CanvasSetter : Component
{
    // Pixels per reference unit at which the smallest type (30 units) is still about 11 pixels high.
    internal const float ReadableScale = 0.375f;

    // A phone-wide column at its natural size on a large monitor, not blown up to fill it.
    internal const float LargestScale = 1f;

    protected override void OnCreated()
    {
        var scaler = GetComponent<CanvasScaler>();
        if (scaler is null)
        {
            Engine.Services.Log.Warning($"CanvasSetter on '{Name}' has no CanvasScaler to set.");
            return;
        }

        scaler.FitInside = true;
        scaler.MinimumScale = ReadableScale;
        scaler.MaximumScale = LargestScale;
    }
}
