using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

// A page laid out for 2400 units in a viewport of 1000: a column of fields from its top, a short list of its own
// that fits, and a button anchored to the page's bottom.
public sealed class PageScrollingTests : IDisposable
{
    private const float PageHeight = 2400;
    private const float ViewportHeight = 1000;

    private readonly UiFixture _ui = new();
    private readonly List<string> _clicks = [];
    private readonly ScrollView _page;
    private readonly ScrollView _list;
    private readonly List<TextInput> _fields = [];

    public PageScrollingTests()
    {
        var canvas = UiFixture.RootCanvas("Canvas");
        var viewport = UiFixture.Box(canvas, "Page", 0, 200, 1080, ViewportHeight).GameObject;
        var content = new GameObject("Content", viewport);
        content.Rect.AnchorMin = Vector2.Zero;
        content.Rect.AnchorMax = new Vector2(1, 0);
        content.Rect.Pivot = new Vector2(0.5f, 0);
        content.Rect.SizeDelta = Vector2.Zero;
        _page = ScrollView.Attach(viewport, content);
        _page.ContentMinHeight = PageHeight;

        for (var i = 0; i < 4; i++)
        {
            var field = UiFixture.Box(content, $"Field{i}", 40, 100 + (i * 450), 1000, 120).GameObject;
            _fields.Add(field.AddComponent<TextInput>());
        }

        // Anchored to the page's bottom: at the bottom of the viewport when there is room, scrolled to when not.
        var bottom = UiFixture.ClickCounter(content, "Bottom", 0, 0, 1000, 100, _clicks).GameObject;
        bottom.Rect.Place(new Vector2(0.5f, 1), new Vector2(1000, 100), new Vector2(0, -20));

        var holder = UiFixture.Box(content, "ListHolder", 40, 220, 1000, 200).GameObject;
        _list = ScrollView.Create(holder, "List");
        UiFixture.ClickCounter(_list.Content!, "Row", 0, 0, 0, 100, _clicks).GameObject.Rect.SizeDelta = new Vector2(0, 100);
        _ui.Driver.Step();
    }

    [Fact]
    public void APageTallerThanItsViewportScrollsAndOneThatFitsStretchesToIt()
    {
        Assert.Equal(PageHeight, _page.ContentHeight);
        Assert.Equal(PageHeight - ViewportHeight, _page.MaxScroll);

        _page.GameObject.Rect.SizeDelta = new Vector2(1080, 3000);
        _ui.Driver.Step();

        Assert.Equal(3000, _page.ContentHeight);
        Assert.Equal(0, _page.MaxScroll);
        Assert.Equal(200 + 3000 - 20, _page.Content!.Find("Bottom")!.Rect.WorldRect.Bottom, 1);
    }

    [Fact]
    public void TheWheelOverAListThatFitsScrollsThePageAroundIt()
    {
        _ui.Driver.Scroll("Row", -2);

        Assert.Equal(0, _list.ScrollY);
        Assert.Equal(240, _page.ScrollY);
    }

    [Fact]
    public void TheWheelOverTheBlankBesideThePageScrollsThePage()
    {
        // Below the page's viewport the canvas has nothing to hit, as the margins beside a narrow column.
        _ui.Ui.Post(new PointerMoved(new Vector2(270, 850)));
        _ui.Ui.Post(new WheelScrolled(-2));
        _ui.Driver.Step();

        Assert.Equal(240, _page.ScrollY);
    }

    [Fact]
    public void TheWheelOverTheCanvasBackgroundBesideThePageScrollsThePage()
    {
        // A window-wide background that takes taps, as a scene's backdrop does; the pointer is below the viewport.
        UiFixture.Box(_page.GameObject.Parent!, "Background", 0, 0, 1080, 1920, Color.White);
        _ui.Driver.Step();

        _ui.Ui.Post(new PointerMoved(new Vector2(270, 850)));
        _ui.Ui.Post(new WheelScrolled(-2));
        _ui.Driver.Step();

        Assert.Equal(240, _page.ScrollY);
    }

    [Fact]
    public void TheWheelOverAPopupsBackdropLeavesThePageUnderItWhereItWas()
    {
        var popup = UiFixture.RootCanvas("Popup", sortOrder: 10);
        UiFixture.Box(popup, "Backdrop", 0, 0, 1080, 1920, new Color(0, 0, 0, 100));
        _ui.Driver.Step();

        _ui.Ui.Post(new PointerMoved(new Vector2(270, 850)));
        _ui.Ui.Post(new WheelScrolled(-2));
        _ui.Driver.Step();

        Assert.Equal(0, _page.ScrollY);
    }

    [Fact]
    public void DraggingOnAListThatFitsScrollsThePage()
    {
        _ui.Driver.Drag("Row", new Vector2(0, -150));

        Assert.Equal(300, _page.ScrollY, 1);
        Assert.Empty(_clicks);
    }

    [Theory]
    [InlineData(Key.PageDown, 1, 850)]
    [InlineData(Key.PageDown, 2, 1400)] // no further than the end
    [InlineData(Key.End, 1, 1400)]
    public void PageKeysScrollThePage(Key key, int presses, float expected)
    {
        for (var i = 0; i < presses; i++)
        {
            _ui.Driver.Press(key);
        }

        Assert.Equal(expected, _page.ScrollY, 1);

        _ui.Driver.Press(Key.Home);
        Assert.Equal(0, _page.ScrollY);
    }

    [Fact]
    public void TabScrollsTheFocusedFieldIntoView()
    {
        _ui.Ui.Focus(_fields[1]);
        _ui.Driver.Press(Key.Tab);
        _ui.Driver.Press(Key.Tab);

        Assert.Same(_fields[3], _ui.Ui.Focused);
        var field = _fields[3].GameObject.Rect.WorldRect;
        var viewport = _page.GameObject.Rect.WorldRect;
        Assert.True(field.Y >= viewport.Y && field.Bottom <= viewport.Bottom, $"the field is at {field.Y}..{field.Bottom}, the viewport {viewport.Y}..{viewport.Bottom}");

        // Then the buttons, the one at the page's bottom first, and round to the first field at the top.
        _ui.Driver.Press(Key.Tab);
        var bottom = _page.Content!.Find("Bottom")!.Rect.WorldRect;
        Assert.True(bottom.Bottom <= viewport.Bottom, $"the bottom button ends at {bottom.Bottom}, the viewport at {viewport.Bottom}");

        _ui.Driver.Press(Key.Tab);
        _ui.Driver.Press(Key.Tab);
        Assert.Same(_fields[0], _ui.Ui.Focused);
        Assert.True(_fields[0].GameObject.Rect.WorldRect.Y >= viewport.Y);
    }

    [Fact]
    public void TheButtonAtThePageBottomIsReachedByScrollingAndClicks()
    {
        _ui.Driver.Press(Key.End);
        _ui.Driver.Tap("Bottom");

        Assert.Equal(["Bottom"], _clicks);
    }

    public void Dispose() => _ui.Dispose();
}
