/*
 * Checks that toasts queue: a second one waits until the first has run out its time, and the one
 * showing is drawn last, even over a canvas with sort order 100.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class ToastTests : IDisposable
{
    private readonly UiFixture _ui = new();

    [Fact]
    public void ToastsShowOneAfterAnotherForTheirDurationsAboveEverything()
    {
        UiFixture.Box(UiFixture.RootCanvas("Top page", 100), "Cover", 0, 0, 1080, 1920);
        Toasts.Show("First");
        Toasts.Show("Second", 1f);
        var shown = new List<string?>();
        void Sample(double seconds)
        {
            _ui.Driver.StepFor(seconds);
            shown.Add(_ui.Ui.Toasts.Current?.Text);
        }

        // The first shows from the first frame until 3.5 s later, the second from then for 1 s.
        Sample(1.0 / 60);
        var drawn = _ui.Draw().Calls;
        // The samples fall at about 0.017, 3.417, 3.567, 4.417 and 4.617 s, on either side of the
        // changes near 3.517 and 4.517 s.
        Sample(3.4);
        Sample(0.15);
        Sample(0.85);
        Sample(0.2);

        Assert.Equal([new Toast("First", 3.5f), new Toast("Second", 1f)], _ui.Driver.Toasts);
        Assert.Equal(["First", "First", "Second", "Second", null], shown);
        Assert.Equal("First", drawn[^1].Text);
    }

    public void Dispose() => _ui.Dispose();
}
