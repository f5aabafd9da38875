/*
 * Exercises a vertical list: row stacking, wheel and drag scrolling, clipping of rows outside the
 * viewport, and the scroll bar. The constructor builds the same 20-row list for each test and
 * steps once so that layout is done before any assertion. Tests then change rows or send input and
 * read the scroll offset and world rectangles. Changes to the rows need another step before the
 * layout reflects them.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class ScrollViewTests : IDisposable
{
    private const float RowHeight = 200;
    private const float Spacing = 10;

    private readonly UiFixture _ui = new();
    private readonly List<string> _clicks = [];
    private readonly ScrollView _view;

    // A viewport 1000 units tall at y 200, holding 20 rows of 200 with 10 between them: 4190 of content.
    public ScrollViewTests()
    {
        var page = UiFixture.RootCanvas("Page");
        _view = ScrollView.Create(page, "List", Spacing);
        _view.GameObject.Rect.Place(Vector2.Zero, new Vector2(1080, 1000), new Vector2(0, 200));
        for (var i = 0; i < 20; i++)
        {
            // The width passed is 0 because the stack sets it: the first test finds rows as wide
            // as the 1080-unit viewport.
            var row = UiFixture.ClickCounter(_view.Content!, $"Row {i}", 0, 0, 0, RowHeight, _clicks);
            row.GameObject.Rect.SizeDelta = new Vector2(0, RowHeight);
        }

        _ui.Driver.Step();
    }

    /// <summary>
    /// Looks the row up by its current child index, not its name, so after rows are destroyed
    /// Row(0) is the first survivor.
    /// </summary>
    private GameObject Row(int i) => _view.Content!.Children[i];

    [Fact]
    public void StackPlacesTheActiveRowsAndSizesTheContent()
    {
        // Twenty rows have 19 gaps: 4000 + 190 = 4190. Row 2 starts two rows and two gaps below
        // the viewport's top, at 200 + 420 = 620.
        Assert.Equal(20 * RowHeight + 19 * Spacing, _view.ContentHeight);
        Assert.Equal(new RectF(0, 200 + 2 * (RowHeight + Spacing), 1080, RowHeight), Row(2).Rect.WorldRect);

        // A hidden row and a destroyed one both give up their space and gap. The hidden one
        // remains a child, so Row(2) is still the same row, now one place higher at 410.
        Row(1).SetActive(false);
        GameObject.Destroy(Row(5));
        _ui.Driver.Step();

        Assert.Equal(18 * RowHeight + 17 * Spacing, _view.ContentHeight);
        Assert.Equal(200 + RowHeight + Spacing, Row(2).Rect.WorldRect.Y);
    }

    /// <summary>
    /// One notch moves 120 units. A hundred notches would be 12000, but the offset stops at 4190 -
    /// 1000 = 3190, and scrolling up from the top stays at 0.
    /// </summary>
    [Theory]
    [InlineData(-1f, 120f)]
    [InlineData(-3f, 360f)]
    [InlineData(-100f, 20 * RowHeight + 19 * Spacing - 1000)]
    [InlineData(2f, 0f)]
    public void WheelScrollsWithinTheContent(float notches, float expected)
    {
        _ui.Driver.Scroll("List", notches);

        Assert.Equal(expected, _view.ScrollY);
        Assert.Equal(200 - expected, _view.Content!.Rect.WorldRect.Y);
    }

    [Fact]
    public void DragScrollsAndDoesNotClickTheRowItStartedOn()
    {
        // The drag is 150 pixels upwards, which is 300 reference units of scrolling.
        _ui.Driver.Drag("Row 2", new Vector2(0, -150));

        Assert.Equal(300, _view.ScrollY);
        Assert.Empty(_clicks);
        _ui.Driver.Tap("Row 2");
        Assert.Equal(["Row 2"], _clicks);
    }

    [Fact]
    public void RowsOutsideTheViewportAreNeitherShownNorHit()
    {
        Assert.True(_ui.Driver.IsVisible("Row 3"));
        Assert.False(_ui.Driver.IsVisible("Row 6 text"));

        // Row 6 lies at 1460..1660 of the page, below the viewport's bottom at 1200.
        _ui.Driver.TapAt(new Vector2(270, 1500 / 2f));
        Assert.Empty(_clicks);

        _view.ScrollToBottom();
        _ui.Driver.Tap("Row 19 text");
        Assert.Equal(["Row 19"], _clicks);
        Assert.False(_ui.Driver.IsVisible("Row 3"));
    }

    [Fact]
    public void RemovingRowsPullsTheScrollBackInRange()
    {
        _view.ScrollToBottom();
        for (var i = 0; i < 15; i++)
        {
            // Indexing by i works only because destroyed rows stay in the child list until the
            // step. If they left at once, the later indexes would shift and run past the end.
            GameObject.Destroy(Row(i));
        }

        _ui.Driver.Step();

        // Five rows leave 1040 units of content, so the offset drops from 3190 to the new maximum
        // of 40.
        Assert.Equal(5 * RowHeight + 4 * Spacing - 1000, _view.ScrollY);
        Assert.Equal(200 - _view.ScrollY, Row(0).Rect.WorldRect.Y);
    }

    /// <summary>
    /// Four rows take 830 units and fit in the 1000-unit viewport, while twenty overflow it.
    /// </summary>
    [Theory]
    [InlineData(20, true)]
    [InlineData(4, false)]
    public void ScrollBarShowsOnlyWhenTheContentOverflows(int rows, bool shown)
    {
        for (var i = rows; i < 20; i++)
        {
            GameObject.Destroy(Row(i));
        }

        _ui.Driver.Step();
        var bar = _view.GameObject.Find("ScrollBar")!.GetComponent<Graphic>()!;

        // The bar object exists in both cases, so the test looks for a fill in its colour instead
        // of for the object.
        Assert.Equal(shown, _ui.Draw().Fills.Any(f => f.Color == bar.Color));
    }

    public void Dispose() => _ui.Dispose();
}
