/*
 * Checks how a root canvas converts reference units to window pixels for several window shapes.
 * The expected scales follow a 1080 by 1920 reference: match 0 uses width / 1080 and match 1 uses
 * height / 1920, so a 540 by 1440 window gives 0.5 or 0.75.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class CanvasScalerTests : IDisposable
{
    private readonly UiFixture _ui = new();

    [Theory]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(540, 960, 1f, 0.5f)]
    [InlineData(1620, 2880, 0f, 1.5f)]
    [InlineData(1620, 2880, 1f, 1.5f)]
    [InlineData(540, 1440, 0f, 0.5f)]
    [InlineData(540, 1440, 1f, 0.75f)]
    [InlineData(1080, 1440, 0f, 1f)]
    [InlineData(1080, 1440, 1f, 0.75f)]
    public void ReferenceUnitsMapToWindowPixels(float width, float height, float match, float scale)
    {
        _ui.Ui.ScreenSize = new Vector2(width, height);
        var root = UiFixture.RootCanvas("Page", match: match);
        UiFixture.Box(root, "Placed", 100, 200, 300, 400, new Color(1, 0, 0));
        var corner = new GameObject("Corner", root);
        // Anchored to the bottom-right corner, so its far edges must meet the window's edges even
        // when the aspect ratio differs from the reference.
        corner.Rect.Place(Vector2.One, new Vector2(50, 50));
        corner.AddComponent<Image>().Color = new Color(2, 0, 0);

        // The red channel serves as the key, so the two boxes need different red values.
        var fills = _ui.Draw().Fills.ToDictionary(f => f.Color.R, f => f.Rect);

        Assert.Equal(scale, _ui.Ui.ScaleOf(root), 4);
        Assert.Equal(new RectF(100 * scale, 200 * scale, 300 * scale, 400 * scale), fills[1]);
        Assert.Equal(width, fills[2].Right, 2);
        Assert.Equal(height, fills[2].Bottom, 2);
    }

    public void Dispose() => _ui.Dispose();
}
