/*
 * Checks that RaylibInput turns polled window state into the events the UI acts on, without losing
 * or reordering input. The constructor builds a page with three text fields and a button, and
 * gives the input a scripted source in place of the window. Each test passes RawPoll states to
 * Poll, which runs one poll and one frame apiece, then looks at focus, text, clicks or the posted
 * events. xUnit makes a new instance for each test, so these fields start afresh.
 */
using System.Numerics;
using Engine.Core;
using Engine.Desktop.Platform;
using Engine.UI;
using Raylib_cs;
using Image = Engine.UI.Image;

namespace Engine.Desktop.Tests;

/// <summary>The window's input reaches the controls even when a press and its release land in one poll.</summary>
public sealed class WindowInputTests
{
    /// <summary>
    /// Middle of the button the constructor places: its corner (100, 100) plus half its size (200,
    /// 100).
    /// </summary>
    private static readonly Vector2 ButtonCentre = new(200, 150);

    private readonly Runtime _runtime = new(new ManualClock());
    private readonly ScriptedRawInput _raw = new();
    private readonly UiSystem _ui;
    private readonly RaylibInput _input;
    private readonly List<string> _clicks = [];
    private readonly List<TextInput> _fields = [];
    private readonly List<InputEvent> _posted = [];

    public WindowInputTests()
    {
        _ui = UiSystem.Of(_runtime);
        // Equal to the reference resolution, so page units and screen pixels agree and
        // ButtonCentre can serve as the mouse position.
        _ui.ScreenSize = new Vector2(1080, 1920);
        _input = new RaylibInput(
            e =>
            {
                // Records the event before passing it on, so a test can compare the posted
                // sequence as well as its effect.
                _posted.Add(e);
                _ui.Post(e);
            },
            _raw);
        var page = new GameObject("Page");
        page.AddComponent<Canvas>();
        page.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080, 1920);
        page.AddComponent<GraphicRaycaster>();
        // The fields come first in the tree, so Tab reaches them before the button.
        for (var i = 0; i < 3; i++)
        {
            var field = new GameObject($"Field{i}", page);
            field.Rect.Place(Vector2.Zero, new Vector2(400, 100), new Vector2(100, 300 + (150 * i)));
            field.AddComponent<Image>();
            _fields.Add(field.AddComponent<TextInput>());
        }

        var button = new GameObject("Button", page);
        button.Rect.Place(Vector2.Zero, new Vector2(200, 100), new Vector2(100, 100));
        button.AddComponent<Image>();
        button.AddComponent<Button>().AddListener(() => _clicks.Add("button"));

        _runtime.Frame();
    }

    /// <summary>
    /// The press comes first; ClickShapes slices the array at 1 to put press and release in
    /// separate polls.
    /// </summary>
    private static readonly WindowEvent[] OneClick = [WindowEvent.Button(0, down: true), WindowEvent.Button(0, down: false)];

    public static TheoryData<string, RawPoll[], int> ClickShapes => new()
    {
        // A window that reports only edges shows both edges of one poll as nothing but the release.
        { "edges: press and release in one poll", [new() { Mouse = ButtonCentre, Released = [MouseButton.Left] }], 1 },
        { "edges: press and release in two polls", [new() { Mouse = ButtonCentre, Pressed = [MouseButton.Left] }, new() { Mouse = ButtonCentre, Released = [MouseButton.Left] }], 1 },
        { "queued: press and release in one poll", [new() { Mouse = ButtonCentre, Events = OneClick }], 1 },
        { "queued: two clicks in one poll", [new() { Mouse = ButtonCentre, Events = [.. OneClick, .. OneClick] }], 2 },
        { "queued: press and release in two polls", [new() { Mouse = ButtonCentre, Events = OneClick[..1] }, new() { Mouse = ButtonCentre, Events = OneClick[1..] }], 1 },
    };

    [Theory]
    [MemberData(nameof(ClickShapes))]
    public void EveryClickOnAButtonClicksItOnce(string shape, RawPoll[] polls, int clicks)
    {
        foreach (var poll in polls)
        {
            Poll(poll);
        }

        Assert.True(_clicks.Count == clicks, $"{shape}: {_clicks.Count} clicks");
    }

    [Fact]
    public void ReleaseOfAnotherButtonIsPostedWithTheMissingPressAndClicksNothing()
    {
        // Only the release is scripted, so the expected press has to come from the input itself,
        // at the same point.
        Poll(new RawPoll { Mouse = ButtonCentre, Released = [MouseButton.Right] });

        Assert.Empty(_clicks);
        Assert.Equal(
            [new PointerPressed(ButtonCentre, PointerButton.Secondary), new PointerReleased(ButtonCentre, PointerButton.Secondary)],
            _posted.Where(e => e is PointerPressed or PointerReleased));
    }

    [Fact]
    public void TwoTabsQueuedInOnePollMoveTheFocusTwice()
    {
        // Nothing has been focused yet: one Tab goes to Field0, the second to Field1. Losing one
        // would leave the focus on Field0.
        Poll(new RawPoll { Queue = [KeyboardKey.Tab, KeyboardKey.Tab] });

        Assert.Same(_fields[1], _ui.Focused);
    }

    [Fact]
    public void AHeldKeyRepeatsAsFurtherPresses()
    {
        _ui.Focus(_fields[0]);
        Poll(new RawPoll { Chars = "abcd" });
        // This queued press and the two repeats below delete three of the four letters, leaving
        // "a".
        Poll(new RawPoll { Queue = [KeyboardKey.Backspace], Down = [KeyboardKey.Backspace] });
        Poll(new RawPoll { Repeated = [KeyboardKey.Backspace], Down = [KeyboardKey.Backspace] });
        Poll(new RawPoll { Repeated = [KeyboardKey.Backspace], Down = [KeyboardKey.Backspace] });

        Assert.Equal("a", _fields[0].Text);
    }

    [Theory]
    [InlineData(false)] // Control still held when the poll reads it
    [InlineData(true)] // Control down and up again within the poll, as a synthetic chord does
    public void ControlQueuedBeforeALetterMakesAShortcutEvenWhenAlreadyReleased(bool releasedWithinThePoll)
    {
        _ui.Focus(_fields[0]);
        Poll(new RawPoll { Chars = "upi" });
        KeyboardKey[] down = releasedWithinThePoll ? [] : [KeyboardKey.LeftControl];
        Poll(new RawPoll { Queue = [KeyboardKey.LeftControl, KeyboardKey.A], Down = down });
        // Backspace shows whether the shortcut selected everything: it empties the field then, but
        // would remove just one character without a selection.
        Poll(new RawPoll { Queue = [KeyboardKey.Backspace] });

        Assert.Equal("", _fields[0].Text);
    }

    [Fact]
    public void LettersAndTabsQueuedInOnePollKeepTheirOrder()
    {
        _ui.Focus(_fields[0]);
        int[] tab = [(int)KeyboardKey.Tab];
        // The Tab sits between the letters, so the focus has to move before "c" arrives; handling
        // the characters first would put "abcd" in Field0.
        WindowEvent[] events = [.. "ab".Select(c => WindowEvent.Char(c)), WindowEvent.Key(tab[0]), WindowEvent.Key(tab[0], down: false), .. "cd".Select(c => WindowEvent.Char(c))];

        Poll(new RawPoll { Events = events });

        Assert.Equal(("ab", "cd"), (_fields[0].Text, _fields[1].Text));
    }

    [Fact]
    public void AQueuedControlChordIsAShortcut()
    {
        _ui.Focus(_fields[0]);
        Poll(new RawPoll { Events = [.. "upi".Select(c => WindowEvent.Char(c))] });
        // Control is known here only from the modifier bits on the A event; no Control key event
        // is queued.
        Poll(new RawPoll { Events = [WindowEvent.Key((int)KeyboardKey.A, mods: WindowEvent.ControlBit), WindowEvent.Key((int)KeyboardKey.Backspace)] });

        Assert.Equal("", _fields[0].Text);
    }

    [Fact]
    public void ALetterWithoutControlIsNoShortcut()
    {
        _ui.Focus(_fields[0]);
        Poll(new RawPoll { Chars = "upi" });
        // The key press arrives along with its character, and only the character may change the
        // text: "upi" becomes "upia".
        Poll(new RawPoll { Queue = [KeyboardKey.A], Chars = "a" });

        Assert.Equal("upia", _fields[0].Text);
    }

    private void Poll(RawPoll state)
    {
        // The state is enqueued first because the poll reads it from the script; the frame then
        // runs so the page has handled the posted events before a test asserts.
        _raw.Enqueue(state);
        _input.Poll(Vector2.One);
        _runtime.Frame();
    }
}
