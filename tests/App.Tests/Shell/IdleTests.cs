using App.Account;
using App.Tests.Account.Support;
using Engine.UI;

namespace App.Tests.Shell;

/// <summary>
/// The sign-up screen left alone costs nothing: over a minute of the app's clock no frame falls due, so the window
/// runs none and draws none. A per-frame hook or a polling routine on a still page would show here.
/// </summary>
public sealed class IdleTests(IdentityServiceHost service) : IClassFixture<IdentityServiceHost>, IDisposable
{
    private readonly AppHarness _app = new(service);

    public void Dispose() => _app.Dispose();

    [Fact]
    public void TheStillSignUpScreenRunsNoFrameForAMinute()
    {
        _app.StartAtSignUp();
        // A focused field blinks its caret, which is drawing; the page is still once nothing is focused.
        UiSystem.Of(_app.Runtime).Focus(null);
        var runtime = _app.Runtime;

        // Whatever the arrival left (a slide finishing, a first layout) runs out first.
        for (var i = 0; i < 600 && runtime.NextFrameDue() is { } due && due <= _app.Clock.Elapsed.TotalSeconds; i++)
        {
            _app.Clock.Advance(1.0 / 60);
            runtime.Frame();
        }

        Assert.IsType<SignUpUI>(_app.Top);
        runtime.ConsumeRedrawRequest();
        var framesDue = new List<double>();
        for (var second = 0.0; second < 60; second += 0.25)
        {
            _app.Clock.Advance(0.25);
            if (runtime.NextFrameDue() is { } due && due <= _app.Clock.Elapsed.TotalSeconds)
            {
                framesDue.Add(Math.Round(second, 2));
                runtime.Frame();
            }
        }

        Assert.Empty(framesDue);
        Assert.False(runtime.ConsumeRedrawRequest());
    }
}
