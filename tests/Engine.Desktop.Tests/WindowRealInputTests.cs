/*
 * Runs the smoke app in its input check mode and reads the outcome from its standard output, where
 * the page reports what the clicks, tabs and typing did.
 */
namespace Engine.Desktop.Tests;

/// <summary>The real window under real X input events (the XTest extension, through xdotool).</summary>
public sealed class WindowRealInputTests
{
    [WindowFact]
    public async Task ClicksWithNoHoldQuickTabsAndTypedLettersAllTakeEffectAndAShownWindowIsDrawnAgain()
    {
        var (exitCode, output, errors) = await WindowProcess.RunSmokeApp("--input-check");

        Assert.True(exitCode == 0, $"the input check failed ({exitCode}):\n{output}\n{errors}");
        var report = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.DoesNotContain(report, line => line.StartsWith("xdotool failed", StringComparison.Ordinal));
        // Matches whole trimmed lines, so the app's wording must stay the same; two tabs on from
        // Field0 is Field2.
        Assert.Contains("clicks 3", report);
        Assert.Contains("focus after one tab Field0", report);
        Assert.Contains("focus after two quick tabs Field2", report);
        Assert.Contains("typed upi", report);
        Assert.Contains("drawn again after shown yes", report);
    }
}
