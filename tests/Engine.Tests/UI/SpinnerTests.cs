/*
 * Checks that a spinner moves and requests frames while visible, and stops requesting them once
 * its parent group is fully transparent, so that a hidden spinner doesn't keep the app drawing.
 */
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class SpinnerTests : IDisposable
{
    private readonly UiFixture _ui = new();

    [Fact]
    public void SpinnerTurnsAndKeepsFramesComingOnlyWhileShown()
    {
        var overlay = UiFixture.Box(UiFixture.RootCanvas("Overlay"), "Overlay", 0, 0, 1080, 1920, Color.Transparent).GameObject;
        var spinner = new GameObject("Spinner", overlay);
        spinner.Rect.Place(System.Numerics.Vector2.Zero, new System.Numerics.Vector2(200, 200), new System.Numerics.Vector2(440, 860));
        spinner.AddComponent<Spinner>().Color = new Color(30, 136, 229);
        _ui.Driver.Step();

        // Follows the most opaque fill as a marker of the rotation; the overlay's own transparent
        // fill can't win.
        RectF Brightest() => _ui.Draw().Fills.MaxBy(f => f.Color.A)!.Rect;
        var before = Brightest();
        _ui.Runtime.ConsumeRedrawRequest();
        _ui.Driver.Step(0.25);
        var after = Brightest();

        Assert.NotEqual(before, after);
        Assert.True(_ui.Runtime.ConsumeRedrawRequest());

        overlay.AddComponent<CanvasGroup>().Alpha = 0f;
        // Changing the alpha may itself request a redraw, so this step and the consume after it
        // absorb that. Only the following step shows whether the spinner still asks.
        _ui.Driver.Step();
        _ui.Runtime.ConsumeRedrawRequest();
        _ui.Driver.Step();
        Assert.False(_ui.Runtime.ConsumeRedrawRequest());
    }

    public void Dispose() => _ui.Dispose();
}
