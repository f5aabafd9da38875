using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

// A toast area between y 200 and 1700 of a 1080-wide page (in pixels: half that), a field at its top and a button
// lower down; toasts go to the highest place in the area where they cover no control.
public sealed class ToastPlacementTests : IDisposable
{
    private readonly UiFixture _ui = new();
    private readonly List<string> _clicks = [];
    private readonly GameObject _page;
    private readonly TextInput _field;

    public ToastPlacementTests()
    {
        _page = UiFixture.RootCanvas("Page");
        UiFixture.Box(_page, "Area", 100, 200, 880, 1500, Color.Transparent).GameObject.AddComponent<ToastArea>();
        _field = UiFixture.Box(_page, "Field", 100, 200, 880, 120).GameObject.AddComponent<TextInput>();
        UiFixture.ClickCounter(_page, "Save", 100, 360, 880, 120, _clicks);
        _ui.Driver.Step();
    }

    [Fact]
    public void AToastGoesBelowTheControlsAtTheTopOfTheArea()
    {
        Show("Saved");

        var rect = _ui.Ui.CurrentToastRect()!.Value.Rect;
        Assert.True(rect.Y >= 240, $"the toast starts at {rect.Y}, over the button that ends at 240");
        Assert.True(rect.Bottom <= 850, $"the toast ends at {rect.Bottom}, below the area");
    }

    [Fact]
    public void AToastIsOpaqueAndWrapsWithinTheArea()
    {
        Show(string.Join(' ', Enumerable.Repeat("A long message that wraps", 8)));

        var (rect, text, _) = _ui.Ui.CurrentToastRect()!.Value;
        Assert.InRange(rect.X, 50, 51);
        Assert.InRange(rect.Right, 489, 490);
        Assert.True(text.Height > 3 * _ui.Ui.Measurer.MeasureText("A", 17).Y, "the text has room for its lines");
        var fill = _ui.Draw().Fills.Single(f => f.Rect == rect);
        Assert.Equal(255, fill.Color.A);
    }

    [Fact]
    public void WhenEveryPlaceCoversAControlTheToastKeepsClearOfTheFocusedOne()
    {
        // Controls down the whole area: no free place is left.
        for (var y = 520; y < 1700; y += 140)
        {
            UiFixture.ClickCounter(_page, $"Row{y}", 100, y, 880, 120, _clicks);
        }

        _ui.Ui.Focus(_field);
        Show("Please enter upi id");

        var rect = _ui.Ui.CurrentToastRect()!.Value.Rect;
        Assert.True(rect.Y >= 160, $"the toast at {rect.Y} covers the focused field, which ends at 160");
    }

    private void Show(string text)
    {
        _ui.Ui.Toasts.Show(text);
        _ui.Driver.Step();
    }

    public void Dispose() => _ui.Dispose();
}
