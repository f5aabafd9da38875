using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

// A page with a field and two buttons, and a popup on a canvas above it whose dimmed backdrop covers the whole page:
// once the popup shows, the keyboard reaches only the popup, as taps do.
public sealed class PopupFocusTests : IDisposable
{
    private readonly UiFixture _ui = new();
    private readonly List<string> _clicks = [];
    private readonly TextInput _pageField;
    private readonly Button _open;
    private readonly GameObject _popup;
    private readonly TextInput _popupField;
    private readonly Button _send;

    public PopupFocusTests()
    {
        var page = UiFixture.RootCanvas("Page");
        _pageField = UiFixture.Box(page, "PageField", 40, 100, 1000, 120).GameObject.AddComponent<TextInput>();
        _open = UiFixture.ClickCounter(page, "Open", 40, 300, 400, 120, _clicks);
        UiFixture.ClickCounter(page, "Edit", 40, 1500, 400, 120, _clicks);

        _popup = UiFixture.RootCanvas("Popup", sortOrder: 10);
        UiFixture.Box(_popup, "Backdrop", 0, 0, 1080, 1920, new Color(0, 0, 0, 100));
        _popupField = UiFixture.Box(_popup, "PopupField", 80, 600, 920, 120).GameObject.AddComponent<TextInput>();
        _send = UiFixture.ClickCounter(_popup, "Send", 80, 800, 920, 120, _clicks);
        _popup.SetActive(false);
        _open.AddListener(() => _popup.SetActive(true));
        _ui.Driver.Step();
    }

    [Fact]
    public void APopupOpenedWithEnterTakesTheFocusAwayFromThePageButtonAndItsRing()
    {
        _ui.Driver.Press(Key.Tab);
        _ui.Driver.Press(Key.Tab);
        Assert.Same(_open, _ui.Ui.Focused);

        _ui.Driver.Press(Key.Enter);
        _ui.Driver.Step();

        Assert.Null(_ui.Ui.Focused);
        Assert.DoesNotContain(_ui.Draw().Calls, c => c.Kind == "stroke");

        // Enter again presses nothing under the backdrop.
        _ui.Driver.Press(Key.Enter);
        Assert.Equal(["Open"], _clicks);
    }

    [Fact]
    public void TabAndShiftTabGoRoundThePopupOnlyWhileItShows()
    {
        _ui.Driver.Press(Key.Tab);
        _ui.Driver.Press(Key.Tab);
        _ui.Driver.Press(Key.Enter);
        _ui.Driver.Step();

        var reached = new List<IKeyboardFocusable?>();
        for (var i = 0; i < 4; i++)
        {
            _ui.Driver.Press(Key.Tab);
            reached.Add(_ui.Ui.Focused);
        }

        _ui.Driver.Press(Key.Tab, KeyModifiers.Shift);
        reached.Add(_ui.Ui.Focused);

        Assert.Equal<IKeyboardFocusable?>([_popupField, _send, _popupField, _send, _popupField], reached);

        _popup.SetActive(false);
        _ui.Driver.Step();
        _ui.Driver.Press(Key.Tab);
        Assert.Same(_pageField, _ui.Ui.Focused);
    }

    [Fact]
    public void KeysThatArriveInTheFrameThePopupOpensInAlreadyMissThePage()
    {
        _ui.Driver.Press(Key.Tab);
        _ui.Driver.Press(Key.Tab);

        // One poll of the window can bring Enter and the keys after it: all are routed in the same frame.
        _ui.Ui.Post(new KeyPressed(Key.Enter, KeyModifiers.None));
        _ui.Ui.Post(new KeyPressed(Key.Enter, KeyModifiers.None));
        _ui.Ui.Post(new KeyPressed(Key.Tab, KeyModifiers.None));
        _ui.Driver.Step();

        Assert.Equal(["Open"], _clicks);
        Assert.Same(_popupField, _ui.Ui.Focused);
    }

    [Fact]
    public void TypingAfterAPopupCoversTheFocusedFieldChangesNothingUnderIt()
    {
        _ui.Driver.Tap("PageField");
        _ui.Driver.Type("12");
        _popup.SetActive(true);
        _ui.Driver.Step();

        // Posted as the window does: the driver's own typing wants a focused control.
        _ui.Ui.Post(new TextTyped("34"));
        _ui.Driver.Step();

        Assert.Null(_ui.Ui.Focused);
        Assert.Equal("12", _pageField.Text);
        Assert.Equal("", _popupField.Text);
    }

    [Fact]
    public void AFieldNothingAboveCoversKeepsTheFocus()
    {
        // A small card on the canvas above, away from the field: the field is still in plain sight.
        var note = UiFixture.RootCanvas("Note", sortOrder: 20);
        UiFixture.Box(note, "Card", 40, 1700, 1000, 150);
        _ui.Driver.Tap("PageField");
        _ui.Driver.Step();

        _ui.Driver.Type("12");

        Assert.Same(_pageField, _ui.Ui.Focused);
        Assert.Equal("12", _pageField.Text);
    }

    public void Dispose() => _ui.Dispose();
}
