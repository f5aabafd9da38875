using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

// A field and two buttons on a page: Tab goes field, button, button; a focused button shows a ring and Enter presses it.
public sealed class ButtonFocusTests : IDisposable
{
    private readonly UiFixture _ui = new();
    private readonly List<string> _clicks = [];
    private readonly TextInput _field;
    private readonly Button _save;
    private readonly Button _off;

    public ButtonFocusTests()
    {
        var page = UiFixture.RootCanvas("Page");
        _field = UiFixture.Box(page, "Field", 40, 100, 1000, 120).GameObject.AddComponent<TextInput>();
        _save = UiFixture.ClickCounter(page, "Save", 40, 300, 400, 120, _clicks);
        _off = UiFixture.ClickCounter(page, "Off", 40, 500, 400, 120, _clicks);
        _off.Interactable = false;
        _ui.Driver.Step();
    }

    [Fact]
    public void TabReachesTheInteractableButtonAndEnterPressesIt()
    {
        _ui.Ui.Focus(_field);
        _ui.Driver.Press(Key.Tab);

        Assert.Same(_save, _ui.Ui.Focused);
        _ui.Driver.Press(Key.Enter);
        Assert.Equal(["Save"], _clicks);

        // The disabled one is skipped: Tab wraps round to the field.
        _ui.Driver.Press(Key.Tab);
        Assert.Same(_field, _ui.Ui.Focused);
    }

    [Fact]
    public void OnlyTheFocusedButtonHasARing()
    {
        Assert.DoesNotContain(_ui.Draw().Calls, c => c.Kind == "stroke" && Around(c.Rect, _save));

        _ui.Ui.Focus(_field);
        _ui.Driver.Press(Key.Tab);

        Assert.Contains(_ui.Draw().Calls, c => c.Kind == "stroke" && Around(c.Rect, _save));
    }

    [Fact]
    public void TappingAButtonEndsEditingWithoutFocusingTheButton()
    {
        _ui.Ui.Focus(_field);
        _ui.Driver.Tap("Save");

        Assert.Null(_ui.Ui.Focused);
        Assert.Equal(["Save"], _clicks);
    }

    // The ring encloses the button's rectangle (in pixels: half a reference unit each).
    private static bool Around(RectF ring, Button button)
    {
        var rect = button.GameObject.Rect.WorldRect;
        var pixels = new RectF(rect.X / 2, rect.Y / 2, rect.Width / 2, rect.Height / 2);
        return ring.X < pixels.X && ring.Y < pixels.Y && ring.Right > pixels.Right && ring.Bottom > pixels.Bottom;
    }

    public void Dispose() => _ui.Dispose();
}
