/*
 * Checks an animation that fades and slides a popup in when it is activated, and plays backwards
 * on request. The constructor leaves the popup hidden with a duration of 0.2 seconds; tests
 * activate it, advance time through the driver, and read its alpha, its position and how often
 * Finished was raised. Finished fires for shows and reverse plays alike, so when a test subscribes
 * decides what it counts.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class ShowAnimationTests : IDisposable
{
    private static readonly Vector2 Place = new(100, 200);

    private readonly UiFixture _ui = new();
    private readonly GameObject _popup;
    private readonly ShowAnimation _animation;

    public ShowAnimationTests()
    {
        var page = UiFixture.RootCanvas("Page");
        _popup = UiFixture.Box(page, "Popup", Place.X, Place.Y, 600, 400).GameObject;
        // Hidden before the animation is added, so that the show begins with the test's own
        // SetActive(true).
        _popup.SetActive(false);
        _animation = _popup.AddComponent<ShowAnimation>();
        _animation.Duration = 0.2f;
    }

    private CanvasGroup Group => _popup.GetComponent<CanvasGroup>()!;

    [Fact]
    public void ActivationPlaysTheShowFromTransparentAndOffsetToItsPlace()
    {
        var finished = 0;
        _animation.Finished += () => finished++;

        _popup.SetActive(true);
        // No step has run yet: the starting state is applied during activation, so the popup can't
        // flash at full opacity for a frame.
        Assert.Equal(0f, Group.Alpha);
        Assert.Equal(Place + _animation.SlideOffset, _popup.Rect.AnchoredPosition);

        _ui.Driver.StepFor(0.1);
        Assert.InRange(Group.Alpha, 0.1f, 0.99f);
        Assert.Equal(0, finished);

        // Together with the first 0.1 this makes 0.25 seconds, past the 0.2 duration.
        _ui.Driver.StepFor(0.15);
        Assert.Equal(1f, Group.Alpha);
        Assert.Equal(Place, _popup.Rect.AnchoredPosition);
        Assert.Equal(1, finished);
    }

    [Theory]
    [InlineData("after the show")]
    [InlineData("twice in a row")]
    [InlineData("during the show")]
    public void ReversePlayRaisesFinishedOnce(string when)
    {
        _popup.SetActive(true);
        // With a duration of 0.2, waiting 0.1 stops midway and 0.3 lets the show end.
        _ui.Driver.StepFor(when == "during the show" ? 0.1 : 0.3);
        var finished = 0;
        // Subscribed only now, so a show that has already ended isn't counted. An interrupted show
        // must not add its own event to that of the reverse play.
        _animation.Finished += () => finished++;

        _animation.PlayReverse();
        if (when == "twice in a row")
        {
            _ui.Driver.Step();
            // A second call while the reverse play is running must not lead to a second event.
            _animation.PlayReverse();
        }

        _ui.Driver.StepFor(0.5);

        Assert.Equal(1, finished);
        Assert.Equal(0f, Group.Alpha);
        Assert.True(_animation.IsReversed);
    }

    [Fact]
    public void ListenerThatRemovesItselfAndHidesThePopupRunsOnceAndTheNextShowStartsFromThePlace()
    {
        var closes = 0;
        var shows = 0;
        _animation.Finished += () => shows++;
        _popup.SetActive(true);
        _ui.Driver.StepFor(0.3);

        void OnClosed()
        {
            closes++;
            // Removes itself while the event is being raised, then hides the popup. Without the
            // removal, the next show's end would call it again and hide the popup once more.
            _animation.Finished -= OnClosed;
            _popup.SetActive(false);
        }

        _animation.Finished += OnClosed;
        _animation.PlayReverse();
        _ui.Driver.StepFor(0.3);
        Assert.False(_popup.ActiveSelf);

        _popup.SetActive(true);
        _ui.Driver.StepFor(0.3);

        Assert.Equal(1, closes);
        // Three runs end here: the first show, the reverse play and the second show.
        Assert.Equal(3, shows);
        Assert.Equal(Place, _popup.Rect.AnchoredPosition);
        Assert.Equal(1f, Group.Alpha);
    }

    public void Dispose() => _ui.Dispose();
}
