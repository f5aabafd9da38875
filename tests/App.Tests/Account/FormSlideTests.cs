using App.Account;
using App.Tests.Account.Support;
using Engine.UI;

namespace App.Tests.Account;

// While a field has the focus the form block slides up until its marker is level with the screen's marker, and
// back to where it stood at the push once editing ends: 0.1 seconds of real time after the event, then a
// 0.5-second out-sine move. Frames of 1/16 second keep the sums exact.
public sealed class FormSlideTests(IdentityServiceHost service) : IClassFixture<IdentityServiceHost>, IDisposable
{
    private const double Frame = 1.0 / 16;
    private const int SlideFrames = 8;

    private readonly AppHarness _app = new(service);
    private SignUpUI _screen = null!;

    public void Dispose() => _app.Dispose();

    [Fact]
    public void FocusSlidesTheBlockUpAfterTheDebounceWithAnOutSineEase()
    {
        var (start, lifted) = Arrive();

        _app.Driver.Tap("EmailInput");
        Assert.Equal(start, Y());
        _app.Driver.Step();
        Assert.Equal(start, Y());

        for (var k = 1; k <= SlideFrames; k++)
        {
            _app.Driver.Step();
            var expected = Math.Sin(Math.PI / 2 * k / SlideFrames);
            Assert.Equal(expected, (Y() - start) / (lifted - start), 3);
        }

        Assert.Equal(lifted, Y());
        Assert.Equal(_screen.PointToAttachTo!.Rect.WorldPosition.Y, _screen.MoversAttachPoint!.Rect.WorldPosition.Y);
        Assert.True(_screen.anySelected);
    }

    [Fact]
    public void MovingTheFocusStraightOnKeepsTheBlockUpAndEndingEditingSlidesItBack()
    {
        var (start, lifted) = Arrive();
        _app.Driver.Tap("EmailInput");
        _app.Driver.StepFor(1.0);
        Assert.Equal(lifted, Y());

        _app.Driver.Press(Key.Tab);
        Assert.True(_screen.signUpPasswordInput!.IsFocused);
        for (var i = 0; i < 16; i++)
        {
            _app.Driver.Step();
            Assert.Equal(lifted, Y());
        }

        _app.Driver.Press(Key.Escape);
        Assert.False(_screen.anySelected);
        _app.Driver.Step();
        Assert.Equal(lifted, Y());
        _app.Driver.StepFor(SlideFrames * Frame);
        Assert.Equal(start, Y());
        Assert.Equal(_screen.startPoint, _screen.ObjectToMove!.Rect.AnchoredPosition);
    }

    private (float Start, float Lifted) Arrive()
    {
        _screen = _app.StartAtSignUp();
        _app.Driver.FrameSeconds = Frame;
        var start = Y();
        var lift = _screen.PointToAttachTo!.Rect.WorldPosition.Y - _screen.MoversAttachPoint!.Rect.WorldPosition.Y;

        // A small, deliberate lift: the block moves up, never down and never off the page.
        Assert.InRange(lift, -150f, -50f);
        return (start, start + lift);
    }

    private float Y() => _screen.ObjectToMove!.Rect.WorldPosition.Y;
}
