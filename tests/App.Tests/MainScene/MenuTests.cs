/*
 * Exercises the side menu through the driver: the address it shows, logging out and the contact
 * page. The set-up of MainSceneTest has already signed the account in and loaded the main scene,
 * so each test begins by opening the menu. The second class starts with a failed account read, to
 * see what the menu shows without data.
 */
using App.Account;
using App.Shell;
using Engine.Core;
using Engine.UI;
using VantryUI;

namespace App.Tests.MainScene;

public sealed class MenuTests(MainSceneIdentity identity) : MainSceneTest(identity)
{
    [Fact]
    public void TheMenuShowsTheSignedInAddress()
    {
        TapAndSettle("MenuButton");

        Assert.Equal(MainSceneIdentity.Email, Component<MenuItem>().emailTxt!.Text);
        Assert.True(Driver.IsVisible(MainSceneIdentity.Email));
    }

    [Fact]
    public void LoggingOutSaysSoAndLandsOnTheAccountScreen()
    {
        TapAndSettle("MenuButton");

        Driver.Tap("Log out");

        // Checked before settling, because the message must appear at once while the change of
        // scene takes further frames.
        Assert.Equal("Logging out...", Toasts[^1].Text);
        Assert.Equal(Toast.DefaultSeconds, Toasts[^1].Seconds);
        Settle(() => SceneName == Constants.SceneName.Authentication && UIManager.Instance?.GetTopScreen() is SignUpUI, "the account screen");
        Assert.Null(Hub.firebaseHandler.auth!.CurrentUser);
    }

    [Fact]
    public void OnTheAccountScreenACloseButtonPopsTheTopScreen()
    {
        TapAndSettle("MenuButton");
        Driver.Tap("Log out");
        Settle(() => SceneName == Constants.SceneName.Authentication && UIManager.Instance?.GetTopScreen() is SignUpUI, "the account screen");
        // The closer is built by hand on the account screen: UICloser is put beside a Button, and
        // a click on that button must pop the top screen.
        var closerObject = new GameObject("CloseTop", App.Runtime.Scenes.ActiveScene.Roots[0]);
        closerObject.AddComponent<Image>();
        closerObject.AddComponent<Button>();
        closerObject.AddComponent<UICloser>();

        closerObject.GetComponent<Button>()!.Click();
        Driver.StepFor(0.5);

        Assert.IsNotType<SignUpUI>(UIManager.Instance!.GetTopScreen());
    }

    [Fact]
    public void TheContactPageIsReachedFromTheMenuAndNoChannelIsOpenYet()
    {
        TapAndSettle("MenuButton");

        TapAndSettle("Contact us");
        Assert.False(Object("MenuPanel").ActiveSelf);
        Driver.Tap("Chat on WhatsApp");
        Driver.Tap("Chat on Telegram");
        Driver.Tap("Join our Telegram group");

        // Only the last three toasts are compared, one for each channel tapped, so earlier ones do
        // not matter.
        Assert.Equal(["Not available", "Not available", "Not available"], Toasts.TakeLast(3).Select(t => t.Text));
        Assert.All(Toasts.TakeLast(3), t => Assert.Equal(Toast.DefaultSeconds, t.Seconds));
    }
}

public sealed class MenuBeforeTheFirstFetchTests(MainSceneIdentity identity) : MainSceneTest(identity)
{
    /// <summary>
    /// Makes the set-up finish with no account data, so the menu is first opened without an
    /// address.
    /// </summary>
    protected override bool FirstReadFails => true;

    [Fact]
    public void TheMenuKeepsLoadingAfterTheDataArrivesUntilItIsMadeAnew()
    {
        TapAndSettle("MenuButton");
        var menu = Component<MenuItem>();
        Assert.Equal("Loading...", menu.emailTxt!.Text);

        AnswerAccount(new AccountReply());
        Refresh();
        // Proves that the data did arrive, so the unchanged label below is not just a failed
        // refresh.
        Assert.NotNull(Hub.UserData);
        Assert.Equal("Loading...", menu.emailTxt.Text);

        // Closing and reopening shows the same menu object, which is why the text does not change.
        TapAndSettle("Close");
        TapAndSettle("MenuButton");
        Assert.Equal("Loading...", menu.emailTxt.Text);
    }
}
