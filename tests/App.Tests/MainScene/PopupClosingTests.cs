/*
 * Checks how popups of the main scene open and close, by tapping named objects through the
 * inherited driver and then looking at ActiveSelf. Opening and closing take time, so a test must
 * step frames between a tap or key press and the check that follows it. The Open helper knows
 * which buttons lead to which popup, and DeactivationCounter records how often a popup was
 * switched off.
 */
using App.Shell;
using Engine.Core;
using Engine.UI;

namespace App.Tests.MainScene;

public sealed class PopupClosingTests(MainSceneIdentity identity) : MainSceneTest(identity)
{
    [Fact]
    public void ADoubleTapOnCloseReversesOnceAndTheNextOpeningStays()
    {
        TapAndSettle("WithdrawButton");
        var popup = Object("WithdrawPage");
        var animation = popup.GetComponent<ShowAnimation>()!;
        var ends = 0;
        animation.Finished += () => ends++;
        // Sits on the popup itself, so its OnDeactivated runs when that popup is switched off; a
        // second hide would make Count 2.
        var hides = popup.AddComponent(new DeactivationCounter());

        Driver.Tap("CloseButton");
        Driver.Tap("CloseButton");
        Driver.StepFor(0.5);

        Assert.Equal(1, ends);
        Assert.Equal(1, hides.Count);
        Assert.False(popup.ActiveSelf);

        // A close left over from the double tap would hide the popup again during the extra half
        // second.
        TapAndSettle("WithdrawButton");
        Driver.StepFor(0.5);
        Assert.True(popup.ActiveSelf);
        TapAndSettle("CloseButton");
        Assert.False(popup.ActiveSelf);
    }

    [Theory]
    [InlineData("WithdrawPage")]
    [InlineData("TopupPage")]
    [InlineData("MenuPanel")]
    [InlineData("ContactPage")]
    public void TheBackKeyClosesTheOpenPopup(string popup)
    {
        Open(popup);
        Assert.True(Object(popup).ActiveSelf);

        Driver.Press(Key.Escape);
        Driver.StepFor(0.3);

        Assert.False(Object(popup).ActiveSelf);
        Assert.True(Object("HomePage").ActiveSelf);
    }

    [Fact]
    public void ACloseButtonWithoutAScreenManagerDoesNothing()
    {
        // The closer hangs under HomePage with no popup of its own, and Click is called directly,
        // without a driver tap.
        var closerObject = new GameObject("StrayClose", Object("HomePage"));
        Ui(closerObject);
        closerObject.AddComponent<UICloser>();

        closerObject.GetComponent<Button>()!.Click();
        Driver.Step();

        Assert.Empty(App.Errors);
        Assert.Equal(Constants.SceneName.Main, SceneName);
    }

    private void Open(string popup)
    {
        switch (popup)
        {
            case "WithdrawPage":
                TapAndSettle("WithdrawButton");
                break;
            case "TopupPage":
                TapAndSettle("TopupButton");
                break;
            case "MenuPanel":
                TapAndSettle("MenuButton");
                break;
            // ContactPage lands here: it is reached through the menu, so two taps are needed.
            default:
                TapAndSettle("MenuButton");
                TapAndSettle("Contact us");
                break;
        }
    }

    private static void Ui(GameObject gameObject)
    {
        gameObject.AddComponent<Image>();
        gameObject.AddComponent<Button>();
    }

    private sealed class DeactivationCounter : Component
    {
        public int Count { get; private set; }

        protected override void OnDeactivated() => Count++;
    }
}
