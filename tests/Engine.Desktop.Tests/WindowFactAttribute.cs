namespace Engine.Desktop.Tests;

/// <summary>
/// A test that opens the real window: under xvfb-run on a screen of its own, else on the display. Skipped only where
/// neither exists and not under CI (CI set means the virtual screen is installed and the test must run).
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!WindowProcess.HasDisplay && WindowProcess.XvfbRun is null && Environment.GetEnvironmentVariable("CI") is null)
        {
            Skip = "No display and no xvfb-run here; install xvfb (see .ci/setup-desktop.sh) to run the window test.";
        }
    }
}
