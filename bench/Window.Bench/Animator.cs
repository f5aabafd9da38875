using Engine.Core;
using Engine.UI;

namespace Window.Bench;

/// <summary>Moves a bar across the page every frame, so every frame must be drawn.</summary>
internal sealed class Animator : Component
{
    protected override void OnFrame()
    {
        var x = (float)(Runtime.Time.UnscaledTime * 400 % 900);
        GameObject.Rect.AnchoredPosition = GameObject.Rect.AnchoredPosition with { X = 60 + x };
    }
}
