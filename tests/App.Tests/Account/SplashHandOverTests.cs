using System.Diagnostics;
using App.Account;
using App.Shell;
using App.Tests.Account.Support;

namespace App.Tests.Account;

// The branded page stays in view until the first account screen is pushed, so no frame between them is empty.
public sealed class SplashHandOverTests(IdentityServiceHost service) : IClassFixture<IdentityServiceHost>, IDisposable
{
    private readonly AppHarness _app = new(service);

    public void Dispose() => _app.Dispose();

    [Fact]
    public void EveryFrameFromStartToTheSignUpFormShowsAPage()
    {
        _app.Start();
        var watch = Stopwatch.StartNew();
        var frames = 0;
        while (_app.Top is not SignUpUI || !_app.Driver.IsVisible("Create your account"))
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), "the sign-up form never came");
            _app.Driver.Step(1.0 / 60);
            frames++;
            Assert.True(
                _app.Driver.IsVisible("BrandedPage") || (_app.Top is not null && _app.Driver.IsVisible("USDT Seller")),
                $"frame {frames} in scene {_app.SceneName} shows nothing: {string.Join(" | ", _app.Driver.VisibleTexts())}");
            Thread.Sleep(1);
        }

        // The routing waits for the splash's two seconds.
        Assert.True(frames >= 110, $"the form came after {frames} frames");
        _app.Driver.Step();
        Assert.False(_app.Driver.IsVisible("BrandedPage"));
    }
}
