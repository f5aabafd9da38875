/*
 * Runs short flows through the runner and reads its written report, because the bare result does
 * not say which toasts it counted as new. A toast shown before Run is an earlier one. The later
 * one comes from a component's first frame: the test steps no frames itself, so that frame falls
 * within the runner's wait.
 */
using App.Flows;
using App.Tests.Support;
using Engine.Core;
using Engine.UI;
using Engine.UI.Automation;

namespace App.Tests.Flows;

// What a failed expect-toast reports: the toasts that came while it waited, told apart from the older ones.
public sealed class ExpectToastTests : IDisposable
{
    private readonly AppTestFixture _app = new();
    private readonly StringWriter _output = new();
    private readonly FlowRunner _runner;

    public ExpectToastTests()
    {
        _runner = new FlowRunner(new UiDriver(_app.Runtime, _ => { }), new FlowClock(), _output);
    }

    public void Dispose() => _app.Dispose();

    [Fact]
    public void AFailedExpectationListsTheToastsShownDuringTheWaitApartFromTheEarlierOnes()
    {
        Toasts.Show("Shown before the step");
        new GameObject("Late").AddComponent<ToastOnFirstFrame>().Text = "Shown while waiting";

        var passed = _runner.Run(FlowParser.Parse("expect-toast \"Never shown\" 0.05"));

        Assert.False(passed);
        var report = _output.ToString();
        Assert.Contains("during the wait: 'Shown while waiting';", report);
        Assert.Contains("shown before it and not yet expected: 'Shown before the step'", report);
    }

    [Fact]
    public void AnExpectedToastIsTakenOnceSoTheNextExpectationWaitsForANewOne()
    {
        Toasts.Show("Saved");

        // The first line takes the only "Saved" toast, so the second waits out its 0.05 and fails.
        // The taken toast must not be listed as an earlier one either, hence "none" in both
        // places.
        var passed = _runner.Run(FlowParser.Parse("expect-toast Saved 0.05\nexpect-toast Saved 0.05"));

        Assert.False(passed);
        var report = _output.ToString();
        Assert.Contains("ok   line 1: expect-toast Saved", report);
        Assert.Contains("FAIL line 2: expect-toast Saved", report);
        Assert.Contains("during the wait: none; shown before it and not yet expected: none", report);
    }

    private sealed class ToastOnFirstFrame : Component
    {
        public string Text = "";

        private bool _shown;

        protected override void OnFrame()
        {
            // OnFrame runs again on later frames, and the flag keeps it to a single toast.
            if (!_shown)
            {
                _shown = true;
                Toasts.Show(Text);
            }
        }
    }
}
