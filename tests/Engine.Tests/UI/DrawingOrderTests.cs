/*
 * Checks what the UI draws and in which order, reading the fixture's recorded draw calls, and that
 * an unchanged page requests no more frames. Boxes carry a number in their red channel, which lets
 * a test recognise them in the recording.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class DrawingOrderTests : IDisposable
{
    private readonly UiFixture _ui = new();

    private static Color Tag(byte n) => new(n, 0, 0);

    [Fact]
    public void CanvasesDrawBySortOrderThenTreeOrderWithChildrenAfterTheirParents()
    {
        // The tags are numbered in the expected drawing order, not in creation order. B has the
        // lowest sort order and comes first; A and C share order 1, so the one created earlier
        // wins.
        var a = UiFixture.RootCanvas("A", 1);
        var aImage = UiFixture.Box(a, "A image", 0, 0, 100, 100, Tag(2));
        UiFixture.Box(aImage.GameObject, "A child", 0, 0, 50, 50, Tag(3));
        UiFixture.Box(a, "A sibling", 0, 0, 100, 100, Tag(4));
        var b = UiFixture.RootCanvas("B", 0);
        UiFixture.Box(b, "B image", 0, 0, 100, 100, Tag(1));
        var popup = new GameObject("B popup", b);
        popup.Rect.Stretch();
        var canvas = popup.AddComponent<Canvas>();
        // With its own sorting the popup leaves B's place at order 0 and draws at order 2, after
        // C, although it is a child of B.
        canvas.OverrideSorting = true;
        canvas.SortOrder = 2;
        UiFixture.Box(popup, "Popup image", 0, 0, 100, 100, Tag(6));
        UiFixture.Box(UiFixture.RootCanvas("C", 1), "C image", 0, 0, 100, 100, Tag(5));

        var order = _ui.Draw().Fills.Select(f => (int)f.Color.R);

        Assert.Equal([1, 2, 3, 4, 5, 6], order);
    }

    [Fact]
    public void MaskClipsItsChildrenAndGroupOpacityMultipliesDownTheTree()
    {
        var root = UiFixture.RootCanvas("Page");
        var outer = UiFixture.Box(root, "Outer", 100, 100, 400, 400, Tag(1));
        outer.GameObject.AddComponent<RectMask>();
        outer.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = UiFixture.Box(outer.GameObject, "Inner", 0, 0, 800, 800, Tag(2));
        inner.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        // Fully transparent, so it must add no call at all to the list below.
        var hidden = UiFixture.Box(root, "Hidden", 0, 0, 10, 10, Tag(3));
        hidden.GameObject.AddComponent<CanvasGroup>().Alpha = 0f;

        var calls = _ui.Draw().Calls.Select(c => (c.Kind, c.Color.R, c.Color.A, c.Rect)).ToList();

        var outerPixels = new RectF(50, 50, 200, 200);
        // Opacity 0.5 gives alpha 128, and 0.5 × 0.5 = 0.25 gives 64. The mask's clip opens after
        // its own fill and is popped after its child; the child's fill keeps its full 400-pixel
        // size, because the clip does the cutting.
        Assert.Equal(
            [("fill", 1, 128, outerPixels), ("clip", 0, 0, outerPixels), ("fill", 2, 64, new RectF(50, 50, 400, 400)), ("pop", 0, 0, default)],
            calls.Select(c => (c.Kind, (int)c.R, (int)c.A, c.Rect)));
    }

    [Fact]
    public void AStillPageAsksForNoFurtherFrame()
    {
        var root = UiFixture.RootCanvas("Page");
        var list = ScrollView.Create(root, "List", 10);
        for (var i = 0; i < 12; i++)
        {
            UiFixture.Box(list.Content!, $"Row {i}", 0, 0, 0, 150);
        }

        TextInputFixture.AddInput(root, "Field", 100).Placeholder = "E-mail";
        new GameObject("Title", root).AddComponent<Label>().Text = "Title";
        _ui.Driver.Scroll("List", -2);
        _ui.Draw();
        // Clears the request left by building and scrolling the page; without this the final check
        // would see that old request instead of one made by the idle frame.
        _ui.Runtime.ConsumeRedrawRequest();

        _ui.Driver.Step();
        _ui.Draw();

        Assert.False(_ui.Runtime.ConsumeRedrawRequest());
        Assert.Null(_ui.Runtime.NextFrameDue());
    }

    public void Dispose() => _ui.Dispose();
}
