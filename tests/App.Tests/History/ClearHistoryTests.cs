/*
 * Checks what the history page and the red dot show after a clear and after a refresh, using the
 * main scene and a recording backend. A clear empties the hub's own list without waiting for the
 * backend's reply. The next refresh replaces that list with whatever the backend answers, and the
 * dot follows it even while the page is hidden.
 */
using App.Tests.Support;

namespace App.Tests.History;

public sealed class ClearHistoryTests(SignedInIdentity identity) : HistoryScene(identity)
{
    public static TheoryData<string> BackendAnswers => ["cleared", "refused", "broken"];

    [Theory]
    [MemberData(nameof(BackendAnswers))]
    public void ClearingEmptiesThePageAndPutsOutTheDotAtOnceWhateverTheBackendAnswers(string answer)
    {
        Answer(Transfer("Sell"), Transfer("Deposit", result: false, message: "Too small"));
        Server.Answer(ClearPath, answer switch
        {
            "cleared" => new ServerReply(200, """{"message":"cleared"}"""),
            "refused" => new ServerReply(500, """{"error":"database down"}"""),
            _ => ServerReply.Broken,
        });
        Open();
        Assert.True(DotShown);
        // Counted before the clear, so the last check shows that a refused or broken reply adds no
        // toast.
        var toasts = Driver.Toasts.Count;

        ClearWithoutExport();

        // These checks come before the test waits for the clear request, so they hold whatever the
        // reply turns out to be.
        Assert.Empty(Hub.UserData!.Transfers!);
        Assert.True(NoneTextShown);
        Assert.False(ClearButtonShown);
        Assert.False(DotShown);
        Assert.All(Window.historyItems, s => Assert.False(s.GameObject.ActiveSelf));

        App.StepUntil(() => Server.RequestsTo(ClearPath).Count == 1);
        Driver.StepFor(1);

        // Without an export there is no newest saved transfer to name, so the request sets no
        // upper limit.
        Assert.Null(Server.RequestsTo(ClearPath)[0].Field("upTo"));
        Assert.True(NoneTextShown);
        Assert.False(DotShown);
        Assert.Equal(toasts, Driver.Toasts.Count);
    }

    [Fact]
    public void ARefreshThatBringsTransfersBackShowsThemAndTheDotAgain()
    {
        Answer(Transfer("Withdraw", result: false, message: "Invalid wallet"));
        Open();
        ClearWithoutExport();
        Assert.False(DotShown);

        // The backend's answer was not changed by the clear, so this refresh brings the same
        // failed withdrawal back.
        NextRefresh();

        Assert.True(DotShown);
        Assert.True(ClearButtonShown);
        Assert.False(NoneTextShown);
        Assert.Equal("Withdraw Failed", Slot(0).mainText!.Text);
    }

    [Fact]
    public void AnEmptyHistoryShowsTheNoneTextOnlyAndNoDot()
    {
        Answer();

        Open();

        Assert.True(NoneTextShown);
        Assert.False(ClearButtonShown);
        Assert.False(DotShown);
        Assert.All(Window.historyItems, s => Assert.False(s.GameObject.ActiveSelf));
    }

    [Fact]
    public void WithoutUserDataThePageAndTheDotShowNothing()
    {
        Server.Answer(DataPath, 500, "");

        LoadMainScene();
        // Open would wait for a completed refresh, so the test waits for the request itself and
        // then gives the reply half a second to be handled.
        App.StepUntil(() => Server.RequestsTo(DataPath).Count == 1);
        Driver.StepFor(0.5);
        Driver.Tap("HistoryNavItem");

        Assert.Null(Hub.UserData);
        Assert.False(DotShown);
        Assert.False(NoneTextShown);
        Assert.False(ClearButtonShown);
        Assert.False(Driver.IsVisible("HistoryItem 1"));
    }

    [Fact]
    public void AHiddenPageIsNotRedrawnUntilItIsShownAgainWhileTheDotFollowsEveryRefresh()
    {
        Answer();
        Open();
        Driver.Tap("HomeNavItem");
        Answer(Transfer("Sell", amount: "9"));

        NextRefresh();

        Assert.True(DotShown);
        // The slot still shows the empty list drawn before the page was hidden. Tapping the tab
        // below is what redraws it.
        Assert.False(Slot(0).GameObject.ActiveSelf);
        Driver.Tap("HistoryNavItem");
        Assert.True(Driver.IsVisible("9 USDT Sold"));
        Assert.False(NoneTextShown);
    }
}
