/*
 * Checks how a text field gains and loses keyboard focus, by tap, Tab, key, hiding or disabling,
 * and that the end of editing is reported once with the current text. The page fixture records the
 * events of the main field only. Tests add other fields or canvases around it, send input, and
 * compare the recorded events or the UI's focused element.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class TextInputFocusTests : IDisposable
{
    private readonly TextInputFixture _page = new();

    private UiFixture Ui => _page.Ui;

    [Theory]
    [InlineData("Enter")]
    [InlineData("Tab")]
    [InlineData("Escape")]
    [InlineData("Click elsewhere")]
    public void EndingEditingRaisesTheEventOnceWithTheText(string how)
    {
        // Gives Tab somewhere else to go, at a different height from the main field.
        TextInputFixture.AddInput(_page.Page, "Other", 400);
        Ui.Driver.Type("Field", "me@example.com ");

        if (how == "Click elsewhere")
        {
            // Pixel (500, 900) is reference (1000, 1800), clear of both fields, which end at x
            // 700.
            Ui.Driver.TapAt(new Vector2(500, 900));
        }
        else
        {
            _page.Keys(how);
        }

        // More keys and another tap outside must not raise the event again for a field that has
        // already ended editing.
        _page.Keys("Enter Escape");
        Ui.Driver.TapAt(new Vector2(500, 900));

        Assert.Equal(["me@example.com "], _page.Ended);
        Assert.Equal(1, _page.FocusCount);
        Assert.False(_page.Input.IsFocused);
    }

    [Fact]
    public void SettingTheTextFromCodeDoesNotEndEditing()
    {
        Ui.Driver.Tap("Field");

        _page.Input.Text = "set by code";
        Ui.Driver.Step();

        // Code changing the text counts as a value change, but the user is still editing.
        Assert.Empty(_page.Ended);
        Assert.True(_page.Input.IsFocused);
        Assert.Equal(["set by code"], _page.Changes);
    }

    [Fact]
    public void HidingTheFocusedInputEndsEditingOnce()
    {
        Ui.Driver.Type("Field", "abc");

        // A hidden field can't keep the keyboard: editing ends with the text typed so far, and
        // further steps don't repeat the event.
        _page.Input.GameObject.SetActive(false);
        Ui.Driver.StepFor(0.1);

        Assert.Equal(["abc"], _page.Ended);
        Assert.Null(Ui.Ui.Focused);
    }

    [Fact]
    public void TabMovesFocusInTreeOrderWithinTheFocusedScreenAndWraps()
    {
        // The inputs sit on a nested canvas that draws with the page; a second screen above has its own input.
        var form = new GameObject("Form", _page.Page);
        form.Rect.Stretch();
        form.AddComponent<Canvas>();
        var first = TextInputFixture.AddInput(form, "First", 300);
        var skipped = TextInputFixture.AddInput(form, "Skipped", 450);
        var second = TextInputFixture.AddInput(form, "Second", 600);
        // A field that isn't interactable is passed over in the tab order.
        skipped.Interactable = false;
        var other = TextInputFixture.AddInput(UiFixture.RootCanvas("Other screen", 5), "Elsewhere", 1500);
        Ui.Driver.Tap("Field");

        var order = new List<IKeyboardFocusable?>();
        for (var i = 0; i < 4; i++)
        {
            _page.Keys("Tab");
            order.Add(Ui.Ui.Focused);
        }

        _page.Keys("S+Tab");
        order.Add(Ui.Ui.Focused);

        // From Field, four Tabs go to First, Second, back round to Field and to First again;
        // Shift+Tab then returns to Field. The screen above is never entered, even with its higher
        // sort order.
        Assert.Equal<IKeyboardFocusable?>([first, second, _page.Input, first, _page.Input], order);
        Assert.False(other.IsFocused);
    }

    [Fact]
    public void TabWithNothingFocusedGoesToTheTopmostScreensFirstInput()
    {
        var popup = UiFixture.RootCanvas("Popup", 5);
        var inPopup = TextInputFixture.AddInput(popup, "In popup", 1500);

        _page.Keys("Tab");

        // The popup has the higher sort order, so its field is chosen over the main page's.
        Assert.Same(inPopup, Ui.Ui.Focused);
    }

    /// <summary>
    /// Either switch is enough alone: the field's own flag or that of a CanvasGroup on it. Both
    /// tapping and Tab are tried.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void NonInteractableInputTakesNoFocus(bool disableInput, bool disableGroup)
    {
        _page.Input.Interactable = !disableInput;
        _page.Input.GameObject.AddComponent<CanvasGroup>().Interactable = !disableGroup;

        Ui.Driver.Tap("Field");
        _page.Keys("Tab");

        Assert.Null(Ui.Ui.Focused);
        Assert.Equal(0, _page.FocusCount);
    }

    [Fact]
    public void TurningInteractableOffWhileEditingEndsEditing()
    {
        Ui.Driver.Type("Field", "abc");

        _page.Input.Interactable = false;
        // Text arriving after the field was disabled must be ignored, so "d" appears neither in
        // the text nor in the event.
        Ui.Ui.Post(new TextTyped("d"));
        Ui.Driver.Step();

        Assert.Equal(["abc"], _page.Ended);
        Assert.Equal("abc", _page.Input.Text);
    }

    public void Dispose() => _page.Dispose();
}
