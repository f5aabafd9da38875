/*
 * Checks which button receives a tap or a back key when several could. The tests lay out
 * overlapping click counters that append their names to one shared list, send input through the
 * driver, and compare the list, so both the receiver and the order of clicks are verified. Layout
 * is in reference units while pointer positions are in pixels, two units to a pixel. Cases cover
 * canvas sort order, sibling order, nested canvases, blocking overlays and disabled or hidden
 * buttons.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class RoutingTests : IDisposable
{
    private readonly UiFixture _ui = new();
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the list starts empty every
    /// time.
    /// </summary>
    private readonly List<string> _clicks = [];

    // A point inside every overlapping button of these tests: reference (300, 300) is pixel (150, 150).
    private static readonly Vector2 Overlap = new(150, 150);

    /// <summary>
    /// The higher sort order wins. With equal orders, as in 5 and 5, the canvas created later is on
    /// top, hence "B".
    /// </summary>
    [Theory]
    [InlineData(0, 1, "B")]
    [InlineData(1, 0, "A")]
    [InlineData(5, 5, "B")]
    public void TapGoesToTheCanvasDrawnOnTop(int sortA, int sortB, string expected)
    {
        UiFixture.ClickCounter(UiFixture.RootCanvas("Canvas A", sortA), "A", 200, 200, 400, 400, _clicks);
        UiFixture.ClickCounter(UiFixture.RootCanvas("Canvas B", sortB), "B", 200, 200, 400, 400, _clicks);

        _ui.Driver.TapAt(Overlap);

        Assert.Equal([expected], _clicks);
    }

    [Fact]
    public void TapGoesToTheLastChildUnderThePointer()
    {
        var root = UiFixture.RootCanvas("Page");
        var first = UiFixture.ClickCounter(root, "First", 200, 200, 400, 400, _clicks);
        UiFixture.ClickCounter(root, "Second", 250, 250, 400, 400, _clicks);

        // Second was added later and so covers First at the shared point. Moving First to the end
        // of the sibling list reverses that, and the same tap reaches First.
        _ui.Driver.TapAt(Overlap);
        first.GameObject.SetAsLastSibling();
        _ui.Driver.TapAt(Overlap);

        Assert.Equal(["Second", "First"], _clicks);
    }

    [Fact]
    public void NestedCanvasWithOverrideSortingRisesAboveAHigherRootCanvas()
    {
        var low = UiFixture.RootCanvas("Low", 0);
        var popup = new GameObject("Popup", low);
        popup.Rect.Stretch();
        var canvas = popup.AddComponent<Canvas>();
        // The popup sits under a canvas of order 0 but sorts by its own 10, above Middle's 5. Once
        // the override is turned off it goes back to its parent's place, below Middle, although
        // SortOrder still says 10.
        canvas.OverrideSorting = true;
        canvas.SortOrder = 10;
        popup.AddComponent<GraphicRaycaster>();
        UiFixture.ClickCounter(popup, "In popup", 200, 200, 400, 400, _clicks);
        UiFixture.ClickCounter(UiFixture.RootCanvas("Middle", 5), "In middle", 200, 200, 400, 400, _clicks);

        _ui.Driver.TapAt(Overlap);
        canvas.OverrideSorting = false;
        _ui.Driver.TapAt(Overlap);

        Assert.Equal(["In popup", "In middle"], _clicks);
    }

    [Fact]
    public void BlockingOverlaySwallowsTapsUntilItIsHidden()
    {
        var root = UiFixture.RootCanvas("Page");
        UiFixture.ClickCounter(root, "Submit", 200, 200, 400, 400, _clicks);
        var overlay = new GameObject("Overlay", root);
        overlay.Rect.Stretch();
        // The overlay has no button and is only partly opaque, yet its image still catches the
        // pointer. Being the last child, it lies over Submit.
        overlay.AddComponent<Image>().Color = new Color(0, 0, 0, 100);

        _ui.Driver.Tap("Submit");
        Assert.Empty(_clicks);

        // An inactive object takes no part in hit testing, so the same tap now reaches the button
        // beneath.
        overlay.SetActive(false);
        _ui.Driver.Tap("Submit");
        Assert.Equal(["Submit"], _clicks);
    }

    /// <summary>
    /// The ways in which the upper button, or the holder around it, is altered before the tap.
    /// </summary>
    public enum UpperState
    {
        Normal,
        NonInteractableGroup,
        DisabledButton,
        Inactive,
        GroupNotBlockingRaycasts,
        NotARaycastTarget,
    }

    /// <summary>
    /// There are three outcomes. A normal upper button clicks. One that is merely not interactable
    /// still catches the tap, so null is expected and Lower stays unclicked. One that is inactive
    /// or excluded from raycasts lets the tap through to Lower.
    /// </summary>
    [Theory]
    [InlineData(UpperState.Normal, "Upper")]
    [InlineData(UpperState.NonInteractableGroup, null)]
    [InlineData(UpperState.DisabledButton, null)]
    [InlineData(UpperState.Inactive, "Lower")]
    [InlineData(UpperState.GroupNotBlockingRaycasts, "Lower")]
    [InlineData(UpperState.NotARaycastTarget, "Lower")]
    public void TapOnAButtonAboveAnother(UpperState state, string? clicked)
    {
        var root = UiFixture.RootCanvas("Page");
        UiFixture.ClickCounter(root, "Lower", 200, 200, 400, 400, _clicks);
        var holder = new GameObject("Holder", root);
        holder.Rect.Stretch();
        var upper = UiFixture.ClickCounter(holder, "Upper", 200, 200, 400, 400, _clicks);
        // Normal has no case because the page is already in that state. The group and active flags
        // are set on the holder, which shows that they affect the button inside it.
        switch (state)
        {
            case UpperState.NonInteractableGroup:
                holder.AddComponent<CanvasGroup>().Interactable = false;
                break;
            case UpperState.DisabledButton:
                upper.Interactable = false;
                break;
            case UpperState.Inactive:
                holder.SetActive(false);
                break;
            case UpperState.GroupNotBlockingRaycasts:
                holder.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                break;
            case UpperState.NotARaycastTarget:
                upper.GetComponent<Image>()!.RaycastTarget = false;
                break;
        }

        _ui.Driver.TapAt(Overlap);

        Assert.Equal(clicked is null ? [] : [clicked], _clicks);
    }

    [Fact]
    public void ReleaseAwayFromThePressedButtonDoesNotClick()
    {
        var root = UiFixture.RootCanvas("Page");
        UiFixture.ClickCounter(root, "Left", 0, 0, 400, 400, _clicks);
        UiFixture.ClickCounter(root, "Right", 600, 0, 400, 400, _clicks);

        // In reference units the press is at (200, 200), inside Left, and the release at (800,
        // 200), inside Right. Both events are queued before a single step, so they are handled in
        // order within it, and neither button may count a click.
        _ui.Ui.Post(new PointerPressed(new Vector2(100, 100)));
        _ui.Ui.Post(new PointerReleased(new Vector2(400, 100)));
        _ui.Driver.Step();

        Assert.Empty(_clicks);
    }

    [Fact]
    public void BackKeyClicksTheMostRecentlyActivatedBackButton()
    {
        var root = UiFixture.RootCanvas("Page");
        var page = UiFixture.ClickCounter(root, "Page back", 0, 0, 100, 100, _clicks);
        page.GameObject.AddComponent<BackKey>();
        var popup = UiFixture.ClickCounter(root, "Popup close", 0, 200, 100, 100, _clicks);
        popup.GameObject.AddComponent<BackKey>();

        // Both buttons answer Escape, and the popup's was activated last, so it goes first. Hiding
        // it hands the key back to the page's button.
        _ui.Driver.Press(Key.Escape);
        popup.GameObject.SetActive(false);
        _ui.Driver.Press(Key.Escape);

        Assert.Equal(["Popup close", "Page back"], _clicks);
    }

    public void Dispose() => _ui.Dispose();
}
