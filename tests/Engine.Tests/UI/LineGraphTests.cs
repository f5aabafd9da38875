/*
 * Checks that a line graph maps its fractional points onto its rectangle and draws them as one
 * polyline in its colour, or draws nothing when it has too few points. The fixture records the
 * polylines that the tests read.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class LineGraphTests : IDisposable
{
    private readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void PointsAreFractionsOfTheRectangleFromItsTopLeft()
    {
        var root = UiFixture.RootCanvas("Page");
        var box = UiFixture.Box(root, "Chart", 100, 200, 400, 200, Color.Transparent).GameObject;
        var graph = box.AddComponent<LineGraph>();
        graph.Color = new Color(42, 91, 215);
        graph.Thickness = 6;
        graph.SetPoints([new Vector2(0, 0), new Vector2(0.5f, 1), new Vector2(1, 0.25f)]);
        _ui.Driver.Step();

        var drawn = _ui.Draw();

        // One reference unit is half a pixel in the fixture's window.
        var line = Assert.Single(drawn.Polylines);
        // The middle point is at x = 100 + 0.5 × 400 = 300 and y = 200 + 1 × 200 = 400 units,
        // which is (150, 200) in pixels. Y grows downwards, so a fraction of 1 is the bottom edge.
        Assert.Equal([new Vector2(50, 100), new Vector2(150, 200), new Vector2(250, 125)], line);
        Assert.Equal(new Color(42, 91, 215), Assert.Single(drawn.Calls, c => c.Kind == "polyline").Color);
    }

    [Fact]
    public void FewerThanTwoPointsDrawNothing()
    {
        var root = UiFixture.RootCanvas("Page");
        var graph = UiFixture.Box(root, "Chart", 0, 0, 400, 200, Color.Transparent).GameObject.AddComponent<LineGraph>();
        // A single point gives no segment to draw, so no polyline is recorded.
        graph.SetPoints([new Vector2(0.5f, 0.5f)]);
        _ui.Driver.Step();

        Assert.Empty(_ui.Draw().Polylines);
    }
}
