/*
 * Exercises editing in a focused text field: caret movement, selection, clipboard, character
 * limit, password display, caret blinking and horizontal scrolling. Tests type through the driver,
 * which also focuses the named field, and then run key scripts through the fixture. Results are
 * read from the input's own state, from the clipboard service, or from the recorded draw calls. A
 * clipboard exists only in tests that register one.
 */
using Engine.Services;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class TextInputEditingTests : IDisposable
{
    private readonly TextInputFixture _page = new();

    private UiFixture Ui => _page.Ui;

    /// <summary>
    /// Columns are the typed text, the key script, and the expected text and caret. In "Left Left
    /// &gt;XY" the caret goes from 4 to 2 and typing two letters brings it to 4. A plain arrow
    /// collapses a selection to its edge: Right after S+Home ends at 4, Left after S+End at 0. An
    /// emoji is two UTF-16 units but is crossed or deleted by one key press.
    /// </summary>
    [Theory]
    [InlineData(" a b ", "", " a b ", 5)]
    [InlineData("abcd", "Backspace", "abc", 3)]
    [InlineData("abcd", "Left Left Backspace", "acd", 1)]
    [InlineData("abcd", "Home Delete", "bcd", 0)]
    [InlineData("abcd", "End Delete", "abcd", 4)]
    [InlineData("abcd", "Home Backspace", "abcd", 0)]
    [InlineData("abcd", "Left Left >XY", "abXYcd", 4)]
    [InlineData("abcd", "Home Right End Left", "abcd", 3)]
    [InlineData("abcd", "S+Left S+Left Backspace", "ab", 2)]
    [InlineData("abcd", "S+Left S+Left >Z", "abZ", 3)]
    [InlineData("abcd", "S+Home Right", "abcd", 4)]
    [InlineData("abcd", "Home S+End Left", "abcd", 0)]
    [InlineData("abcd", "Left S+Home Delete", "d", 0)]
    [InlineData("abcd", "C+A Backspace", "", 0)]
    [InlineData("ab\U0001F600", "Backspace", "ab", 2)]
    [InlineData("a\U0001F600b", "Left Left Delete", "ab", 1)]
    public void EditingKeysChangeTextAndCaret(string typed, string keys, string text, int caret)
    {
        Ui.Driver.Type("Field", typed);

        _page.Keys(keys);

        Assert.Equal(text, _page.Input.Text);
        Assert.Equal(caret, _page.Input.CaretPosition);
    }

    [Fact]
    public void PasswordDrawsOneBulletPerCharacterAndKeepsTheRealText()
    {
        var clipboard = Ui.Runtime.Services.Add<IClipboard>(new MemoryClipboard());
        _page.Input.Password = true;

        Ui.Driver.Type("Field", "s3cret pw");
        // Selecting everything and then copying and cutting must have no effect on a password: the
        // text stays whole and the clipboard is still null.
        _page.Keys("C+A C+C C+X");
        var drawn = Ui.Draw().Texts.ToList();

        Assert.Equal("s3cret pw", _page.Input.Text);
        // Nine bullets for the nine characters of "s3cret pw", the space included.
        Assert.Contains("•••••••••", drawn);
        Assert.DoesNotContain(drawn, t => t.Contains("s3cret", StringComparison.Ordinal));
        Assert.Null(clipboard.GetText());
    }

    [Fact]
    public void CopyCutAndPasteGoThroughTheClipboard()
    {
        var clipboard = Ui.Runtime.Services.Add<IClipboard>(new MemoryClipboard());
        Ui.Driver.Type("Field", "hello world");

        // End drops the selection first; otherwise the paste would replace the selected text
        // instead of adding to it.
        _page.Keys("C+A C+C End C+V");
        Assert.Equal("hello world", clipboard.GetText());
        Assert.Equal("hello worldhello world", _page.Input.Text);

        // Five steps left from the end select "world", which the cut moves to the clipboard.
        _page.Keys("S+Left S+Left S+Left S+Left S+Left C+X");
        Assert.Equal("world", clipboard.GetText());
        Assert.Equal("hello worldhello ", _page.Input.Text);

        // Line breaks and tabs are dropped from pasted text, so "a\r\nb\tc" goes in as "abc" and
        // leaves the caret at 3.
        clipboard.SetPlainText("test", "a\r\nb\tc");
        _page.Keys("Home C+V");
        Assert.Equal("abchello worldhello ", _page.Input.Text);
        Assert.Equal(3, _page.Input.CaretPosition);
    }

    [Fact]
    public void PasteWithoutAClipboardChangesNothing()
    {
        Ui.Driver.Type("Field", "abc");

        _page.Keys("C+V");

        Assert.Equal("abc", _page.Input.Text);
        // Having no clipboard service is a supported state, so the key must not log an error
        // either.
        Assert.Empty(Ui.LogSink.Messages(LogLevel.Error));
    }

    [Fact]
    public void CharacterLimitCutsTypingAndPasting()
    {
        var clipboard = Ui.Runtime.Services.Add<IClipboard>(new MemoryClipboard());
        _page.Input.CharacterLimit = 5;

        Ui.Driver.Type("Field", "abcdefg");
        Assert.Equal("abcde", _page.Input.Text);

        clipboard.SetPlainText("test", "1234567");
        // The two selected characters are replaced, which frees two places under the limit of 5:
        // "abc" plus "12", with the rest of the paste cut off.
        _page.Keys("S+Left S+Left C+V");
        Assert.Equal("abc12", _page.Input.Text);
    }

    [Fact]
    public void ValueChangedFollowsEveryEditButNoTrimming()
    {
        Ui.Driver.Type("Field", "ab ");
        _page.Keys("Backspace");
        _page.Input.Text = "code ";

        // Typing "ab " in one go raises a single event, deleting raises another, and so does
        // assigning from code. Trailing spaces are reported as they are.
        Assert.Equal(["ab ", "ab", "code "], _page.Changes);
    }

    [Fact]
    public void ClickPlacesTheCaretAtTheNearestCharacter()
    {
        _page.Input.Text = "abcdefgh";

        // The headless measurer gives each character half the font size: 16 units at size 32, after 20 of padding.
        // Reference x 100 + 20 + 3 * 16 + 5 lies nearest the gap after the third character.
        Ui.Driver.TapAt(new System.Numerics.Vector2((100 + 20 + 48 + 5) / 2f, 150 / 2f));

        Assert.True(_page.Input.IsFocused);
        Assert.Equal(3, _page.Input.CaretPosition);
    }

    [Fact]
    public void CaretBlinksAndAsksForFramesOnlyWhileFocused()
    {
        // The caret is recognised by its fill colour, so no other fill on the page may share it.
        bool CaretDrawn() => Ui.Draw().Fills.Any(f => f.Color == _page.Input.CaretColor);

        Assert.False(CaretDrawn());
        Ui.Driver.Tap("Field");
        var focusedAt = Ui.Runtime.Time.UnscaledTime;
        Assert.True(CaretDrawn());
        // The next frame is due when the caret toggles, half a second after focus, which lets the
        // runtime stay idle until then.
        Assert.Equal(focusedAt + 0.5, Ui.Runtime.NextFrameDue()!.Value, 6);

        Ui.Runtime.ConsumeRedrawRequest();
        // At 0.2 seconds nothing has changed. The 0.3 after it reaches the half second, so the
        // caret disappears and a redraw is asked for; another 0.5 brings it back.
        Ui.Driver.Step(0.2);
        Assert.False(Ui.Runtime.ConsumeRedrawRequest());
        Ui.Driver.Step(0.3);
        Assert.True(Ui.Runtime.ConsumeRedrawRequest());
        Assert.False(CaretDrawn());
        Ui.Driver.Step(0.5);
        Assert.True(CaretDrawn());

        _page.Keys("Escape");
        Assert.False(CaretDrawn());
        // Without focus there is no blink to wait for, so no frame is scheduled.
        Assert.Null(Ui.Runtime.NextFrameDue());
    }

    [Fact]
    public void LongTextScrollsSoTheCaretStaysInsideTheField()
    {
        // The field's inside, within its padding, in pixels: 560 reference units wide from x 120.
        var inner = new RectF(60, 50, 280, 50);
        // Sixty characters of 16 units are 960 wide, well over the 560 available, so the text has
        // to scroll.
        Ui.Driver.Type("Field", new string('x', 60));
        (RectF Caret, RectF Text) Drawn()
        {
            var calls = Ui.Draw().Calls;
            // Single also asserts that exactly one caret and one matching text are drawn.
            return (calls.Single(c => c.Kind == "fill" && c.Color == _page.Input.CaretColor).Rect, calls.Single(c => c.Text == _page.Input.Text).Rect);
        }

        var atEnd = Drawn();
        _page.Keys("Home");
        var atStart = Drawn();

        Assert.InRange(atEnd.Caret.X, inner.X, inner.Right);
        // With the caret at the end the text begins left of the field's inside; after Home it
        // returns to the inner edge.
        Assert.True(atEnd.Text.X < inner.X);
        Assert.Equal(inner.X, atStart.Caret.X);
        Assert.Equal(inner.X, atStart.Text.X);
    }

    public void Dispose() => _page.Dispose();
}
