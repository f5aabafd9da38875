/*
 * Checks what the UI driver can find, tap and type into, and how it steps time. Each test builds
 * its objects on a fresh root canvas and then asks the driver directly, so the answers must
 * reflect the tree as it stands at that moment. Text that is hidden, clipped, off the screen or
 * held by a password input must not be found.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class UiTestDriverTests : IDisposable
{
    private readonly UiFixture _ui = new();
    private readonly GameObject _page = UiFixture.RootCanvas("Page");

    public enum Hiding
    {
        Shown,
        InactiveParent,
        FadedGroup,
        OffScreen,
        ClippedByViewport,
        TransparentText,
    }

    [Theory]
    [InlineData(Hiding.Shown, true)]
    [InlineData(Hiding.InactiveParent, false)]
    [InlineData(Hiding.FadedGroup, false)]
    [InlineData(Hiding.OffScreen, false)]
    [InlineData(Hiding.ClippedByViewport, false)]
    [InlineData(Hiding.TransparentText, false)]
    public void FindSeesOnlyWhatIsShown(Hiding hiding, bool visible)
    {
        // The same tree serves each case: a masked viewport, a holder and a label. Left alone, the
        // label lies well inside viewport and page, so a false result comes from the one change
        // made in the switch.
        var viewport = UiFixture.Box(_page, "Viewport", 0, 0, 1080, 1000).GameObject;
        viewport.AddComponent<RectMask>();
        var holder = new GameObject("Holder", viewport);
        holder.Rect.Stretch();
        var label = new GameObject("Greeting", holder);
        label.Rect.Place(Vector2.Zero, new Vector2(400, 100), new Vector2(100, 100));
        var text = label.AddComponent<Label>();
        text.Text = "Hello";
        switch (hiding)
        {
            case Hiding.InactiveParent:
                holder.SetActive(false);
                break;
            case Hiding.FadedGroup:
                holder.AddComponent<CanvasGroup>().Alpha = 0f;
                break;
            case Hiding.OffScreen:
                // The page is 1080 units wide, so a shift of 1200 puts the viewport, and the label
                // in it, past the right edge.
                viewport.Rect.AnchoredPosition = new Vector2(1200, 0);
                break;
            case Hiding.ClippedByViewport:
                // At y 1100 the label is below the viewport's height of 1000 but still on the
                // 1920-high page, so the mask alone hides it.
                label.Rect.AnchoredPosition = new Vector2(100, 1100);
                break;
            case Hiding.TransparentText:
                text.Color = Color.Transparent;
                break;
        }

        Assert.Equal(visible, _ui.Driver.IsVisible("Hello"));
        Assert.Equal(visible, _ui.Driver.VisibleTexts().Contains("Hello"));
        // The object's name is a separate way to be found: it still matches when only the text is
        // transparent, while the other cases hide the object itself.
        Assert.Equal(hiding is Hiding.Shown or Hiding.TransparentText, _ui.Driver.IsVisible("Greeting"));
    }

    [Fact]
    public void FindMatchesNamesInputTextsPlaceholdersAndButtonCaptionsButNeverAPassword()
    {
        var clicks = new List<string>();
        UiFixture.ClickCounter(_page, "Send", 0, 0, 300, 100, clicks);
        var email = TextInputFixture.AddInput(_page, "Email", 200);
        email.Placeholder = "E-mail address";
        var password = TextInputFixture.AddInput(_page, "Password", 400);
        password.Password = true;
        password.Text = "hunter2";

        Assert.NotNull(_ui.Driver.Find("Send text"));
        Assert.Same(email.GameObject, _ui.Driver.Find("E-mail address"));
        // A placeholder counts only while the input is empty, so from here the same input is found
        // by its text instead.
        email.Text = "me@example.com";
        Assert.Same(email.GameObject, _ui.Driver.Find("me@example.com"));
        Assert.Null(_ui.Driver.Find("E-mail address"));
        Assert.Null(_ui.Driver.Find("hunter2"));
        Assert.DoesNotContain("hunter2", _ui.Driver.VisibleTexts());
    }

    [Fact]
    public void FailuresNameWhatIsShown()
    {
        new GameObject("Title", _page).AddComponent<Label>().Text = "Welcome back";

        var missing = Assert.Throws<InvalidOperationException>(() => _ui.Driver.Tap("Sign in"));
        // Nothing has been focused, so there is no input to take the text.
        var unfocused = Assert.Throws<InvalidOperationException>(() => _ui.Driver.Type("abc"));

        Assert.Contains("'Sign in'", missing.Message);
        Assert.Contains("'Welcome back'", missing.Message);
        Assert.Contains("focus", unfocused.Message);
    }

    [Fact]
    public void TapOnATextFindsTheTopmostCopy()
    {
        var clicks = new List<string>();
        UiFixture.ClickCounter(_page, "Below", 0, 0, 300, 100, clicks).GameObject.GetComponentInChildren<Label>()!.Text = "OK";
        // The popup's canvas sorts above the page (1 over 0), so its copy must get the tap.
        UiFixture.ClickCounter(UiFixture.RootCanvas("Popup", 1), "Above", 0, 500, 300, 100, clicks)
            .GameObject.GetComponentInChildren<Label>()!.Text = "OK";

        _ui.Driver.Tap("OK");

        Assert.Equal(["Above"], clicks);
    }

    [Fact]
    public void StepForRunsWholeFramesAndEndsOnTheExactTime()
    {
        var frames = _ui.Runtime.Time.FrameCount;

        _ui.Driver.StepFor(0.1);

        // At 60 frames a second, 0.1 s is exactly 6 frames.
        Assert.Equal(6, _ui.Runtime.Time.FrameCount - frames);
        Assert.Equal(0.1, _ui.Runtime.Time.UnscaledTime, 9);
    }

    public void Dispose() => _ui.Dispose();
}
