using Engine.Core;

namespace App.Shell;

// The target frame rate is global; other code (or a host) may change it, and this puts it back while its object is
// active. It listens for the change rather than checking every frame: a per-frame check would keep a still page
// running sixty frames a second.
public sealed class FPSLimiter : Component
{
    public int TargetFPS = 60;

    protected override void OnActivated()
    {
        Runtime.Time.TargetFrameRateChanged += Keep;
        Keep();
    }

    // The field is set after the component is added; the first frame applies it.
    protected override void OnStarted() => Keep();

    protected override void OnDeactivated() => Runtime.Time.TargetFrameRateChanged -= Keep;

    private void Keep()
    {
        if (Runtime.Time.TargetFrameRate != TargetFPS)
        {
            Runtime.Time.TargetFrameRate = TargetFPS;
        }
    }
}
