/*
 * Checks the sort orders a screen manager gives the canvases of its screens. The test pushes four
 * screens through a second manager over the fixture's root canvas, then reads the canvases back in
 * sibling order and compares their numbers.
 */
using Engine.Core;
using Engine.UI;
using VantryUI;
using static App.Tests.Screens.ScreenStackFixture;

namespace App.Tests.Screens;

public sealed class SortOrderTests : IDisposable
{
    /// <summary>
    /// xUnit builds the class anew for each case, so no screen or manager carries over from one row
    /// to the next.
    /// </summary>
    private readonly ScreenStackFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    // Root canvas children: A, a plain image, B (hidden in the cache), C (fixed at 50), D.
    [Theory]
    [InlineData(0, true, 0, 1, 50, 2, true)]
    [InlineData(10, true, 10, 11, 50, 12, true)]
    [InlineData(-3, true, -3, -2, 50, -1, true)]
    [InlineData(0, false, 0, 0, 0, 0, false)]
    public void PushesNumberScreensInSiblingOrder(
        int startingOrder, bool inputOrderFix, int a, int b, int c, int d, bool overridden)
    {
        var manager = _fixture.CreateManager(_fixture.RootCanvas, startingOrder: startingOrder, inputOrderFix: inputOrderFix);
        _fixture.AddTemplate("A");
        _fixture.AddTemplate("B", s => s.keepCached = true);
        _fixture.AddTemplate("C", s => (s.overrideManagedSorting, s.overrideSortValue) = (true, 50));
        _fixture.AddTemplate("D");

        manager.QueuePush(Id("A"));
        // The image takes a sibling slot but no number: starting at 10, A gets 10 and B gets 11.
        new GameObject("Image", _fixture.RootObject).AddComponent<Image>();
        manager.QueuePush(Id("B"));
        // The popped B stays under the root because it is kept cached, so it still uses up a
        // number.
        manager.QueuePop();
        manager.QueuePush(Id("C"));
        manager.QueuePush(Id("D"));

        var canvases = _fixture.ScreensUnderRoot.Select(s => s.GetComponent<Canvas>()!).ToList();
        Assert.Equal(["A", "B", "C", "D"], _fixture.ScreensUnderRoot.Select(s => $"{s.id}"));
        // C's fixed 50 does not advance the count, so D follows B with 12 when the start is 10.
        Assert.Equal([a, b, c, d], canvases.Select(canvas => canvas.SortOrder));
        Assert.All(canvases, canvas => Assert.Equal(overridden, canvas.OverrideSorting));
    }
}
