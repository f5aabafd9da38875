namespace Engine.Desktop.Tests;

/// <summary>
/// A test that opens the real window: on a virtual screen of its own, else on the display. Skipped only where
/// neither exists and not under CI (CI set means the virtual screen is installed and the test must run).
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!WindowProcess.HasDisplay && !TestSupport.VirtualScreen.IsInstalled && Environment.GetEnvironmentVariable("CI") is null)
        {
            Skip = "No display and no Xvfb here; install xvfb (see .ci/setup-desktop.sh) to run the window test.";
        }
    }
}
