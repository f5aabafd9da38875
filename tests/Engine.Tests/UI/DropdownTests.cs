/*
 * Drives a dropdown through taps, keys, scrolling and direct property changes, and checks its
 * value, labels, open state and change events. The constructor builds a page with the dropdown and
 * a click-counting button named "Below", which reveals whether a tap got through to the page.
 * Changes and clicks are collected in lists, so a test can also see that nothing was raised.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class DropdownTests : IDisposable
{
    private readonly UiFixture _ui = new();
    private readonly List<string> _clicks = [];
    private readonly List<int> _changes = [];
    private readonly Dropdown _dropdown;

    public DropdownTests()
    {
        var page = UiFixture.RootCanvas("Page");
        UiFixture.ClickCounter(page, "Below", 0, 1500, 1080, 300, _clicks);
        var gameObject = new GameObject("Account type", page);
        gameObject.Rect.Place(Vector2.Zero, new Vector2(600, 100), new Vector2(100, 300));
        gameObject.AddComponent<Image>();
        _dropdown = gameObject.AddComponent<Dropdown>();
        var caption = new GameObject("Caption", gameObject);
        caption.Rect.Stretch(left: 20);
        _dropdown.CaptionText = caption.AddComponent<Label>();
        _dropdown.Options = ["Savings", "Current", "Salary"];
        // Subscribed after the options are assigned, so the list holds only what happens during a
        // test.
        _dropdown.ValueChanged += _changes.Add;
    }

    [Theory]
    [InlineData("Current", 1)]
    [InlineData("Salary", 2)]
    public void TappingAnEntryChoosesItAndTheItemLabelHoldsItsText(string option, int index)
    {
        Assert.Equal("Savings", _dropdown.ItemText.Text);
        // The closed dropdown is found by its caption, which shows the current choice.
        _ui.Driver.Tap("Savings");
        Assert.True(_dropdown.IsOpen);

        _ui.Driver.Tap(option);

        Assert.Equal(index, _dropdown.Value);
        Assert.Equal(option, _dropdown.ItemText.Text);
        Assert.Equal(option, _dropdown.CaptionText!.Text);
        Assert.Equal([index], _changes);
        Assert.False(_dropdown.IsOpen);
        // The old text must be gone from both places that could show it: the caption now has the
        // new choice, and the list is closed.
        Assert.False(_ui.Driver.IsVisible("Savings"));
    }

    [Fact]
    public void OpenListLiesAboveThePageAndAnOutsideTapOnlyClosesIt()
    {
        _ui.Driver.Tap("Account type");

        _ui.Driver.Tap("Below");

        Assert.Empty(_clicks);
        Assert.False(_dropdown.IsOpen);
        Assert.Equal(0, _dropdown.Value);
        Assert.Empty(_changes);
        // The same tap now lands on the button, which proves that the open list, and not the
        // layout, kept the first one away.
        _ui.Driver.Tap("Below");
        Assert.Equal(["Below"], _clicks);
    }

    [Fact]
    public void BackKeyClosesTheOpenList()
    {
        _ui.Driver.Tap("Account type");

        _ui.Driver.Press(Key.Escape);

        Assert.False(_dropdown.IsOpen);
        Assert.Equal("Savings", _dropdown.ItemText.Text);
    }

    [Fact]
    public void ItemLabelFollowsValueAndOptionsSetFromCode()
    {
        var seen = new List<string>();

        _dropdown.Value = 2;
        seen.Add(_dropdown.ItemText.Text);
        // Only indexes 0 to 2 exist, so 7 leaves "Salary" in place and raises no event.
        _dropdown.Value = 7;
        seen.Add(_dropdown.ItemText.Text);
        _dropdown.Options = ["Only"];
        seen.Add(_dropdown.ItemText.Text);
        // With no options the label falls back to empty text. Of the four assignments only the
        // first raises ValueChanged, so replacing the options is silent even when the displayed
        // text changes.
        _dropdown.Options = [];
        seen.Add(_dropdown.ItemText.Text);

        Assert.Equal(["Salary", "Salary", "Only", ""], seen);
        Assert.Equal([2], _changes);
    }

    [Fact]
    public void NonInteractableDropdownDoesNotOpen()
    {
        _dropdown.Interactable = false;

        _ui.Driver.Tap("Account type");

        Assert.False(_dropdown.IsOpen);
    }

    [Fact]
    public void LongListScrollsToItsLaterEntries()
    {
        _dropdown.Options = [.. Enumerable.Range(1, 12).Select(i => $"Type {i}")];
        _dropdown.MaxVisibleItems = 4;
        _ui.Driver.Tap("Account type");
        // Four of the twelve entries show at once, so the last can be tapped only after scrolling.
        // "Type 12" has index 11.
        Assert.False(_ui.Driver.IsVisible("Type 12"));

        _ui.Driver.Scroll("Type 2", -10);
        _ui.Driver.Tap("Type 12");

        Assert.Equal(11, _dropdown.Value);
        Assert.Equal("Type 12", _dropdown.ItemText.Text);
    }

    public void Dispose() => _ui.Dispose();
}
