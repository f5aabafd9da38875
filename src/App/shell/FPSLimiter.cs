using Engine.Core;

namespace App.Shell;

// The target frame rate is global; other code (or a host) may change it, and this puts it back every frame.
public sealed class FPSLimiter : Component
{
    public int TargetFPS = 60;

    protected override void OnFrame()
    {
        if (Runtime.Time.TargetFrameRate != TargetFPS)
        {
            Runtime.Time.TargetFrameRate = TargetFPS;
        }
    }
}
