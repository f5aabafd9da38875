/*
 * Drives the UPI id page from the user's side: adding an id, enabling another, deleting, scrolling
 * and closing with the back key. A test calls Open with an account record, acts through the
 * driver, and waits for the toast that marks the end of a request before it checks the rows, the
 * hub's data and the recorded requests. Special replies are set before the tap that triggers them.
 * Checks on the state during a request stand between the tap and the wait.
 */
using App.Payout;
using Engine.UI;
using UsdtSeller.Platform;

namespace App.Tests.Payout;

public sealed class UpiPageTests(SignedInUser user) : IClassFixture<SignedInUser>, IAsyncLifetime
{
    // Begun here, in the constructor: what the async set-up makes current (runtime, identity default, backend
    // address) must stay this test's when the set-up returns.
    private AmbientScope Scope { get; } = AmbientScope.Begin();

    private PayoutScene _scene = null!;

    /// <summary>
    /// Searches the active scene at each use, so it works only after Open.
    /// </summary>
    private UPIinfo Info => _scene.Page<UPIinfo>();

    public async Task InitializeAsync() => _scene = await PayoutScene.StartAsync(user);

    public async Task DisposeAsync() => await _scene.DisposeAsync();

    /// <summary>
    /// With 14 ids one more fits, with 15 none does. The panel compares ids with regard to case:
    /// user2@upi is refused as a duplicate of the second generated id, while User2@upi is sent.
    /// </summary>
    public static TheoryData<int, string, string, bool> AddCases => new()
    {
        { 14, "new@upi", "UPI id succesfully added", true },
        { 15, "new@upi", "You have reached maximum number of upi ids", false },
        { 3, "user2@upi", "UPI ID is already added", false },
        { 3, "User2@upi", "UPI id succesfully added", true },
        { 3, "", "Please enter upi id", false },
    };

    [Theory]
    [MemberData(nameof(AddCases))]
    public void AddPanelChecksInOrderAndSendsTheIdAsTyped(int listed, string typed, string toast, bool sent)
    {
        _scene.Open("UPI", AccountRecord.Json(AccountRecord.Ids(listed)));
        _scene.Ui.Tap("Add UPI ID");
        // For an empty id the field is left untouched, as a user would leave it.
        if (typed.Length > 0)
        {
            _scene.Ui.Type("UpiIdInput", typed);
        }

        _scene.Ui.Tap("AddUpiButton");
        _scene.WaitForToast(toast);

        Assert.Equal([toast], _scene.Toasts);
        var requests = _scene.Sent("/addUPIid");
        // The id must arrive exactly as typed, without trimming or a change of case; a refused one
        // must leave no request at all.
        Assert.Equal(sent ? [typed] : [], requests.Select(r => r.Field("UPIid")));
        if (sent)
        {
            Assert.Equal(user.UserId, requests[0].Field("_id"));
        }
    }

    /// <summary>
    /// The rows fail for different reasons: no @ sign, a name of one character, nothing after or
    /// before the @, a bank part that starts with a digit, a blank inside or at the end, and a
    /// second @. "user2@upi " would match a listed id if trimmed, but gets the hint about its form.
    /// The form is asked of new ids only; other tests list a@upi and abc from the record without
    /// trouble.
    /// </summary>
    [Theory]
    [InlineData("asha")]
    [InlineData("a@upi")]
    [InlineData("asha@")]
    [InlineData("@okaxis")]
    [InlineData("asha@1bank")]
    [InlineData("asha rao@okaxis")]
    [InlineData("user2@upi ")]
    [InlineData("asha@ok@axis")]
    public void AnIdNotOfTheFormNameAtBankIsNamedUnderTheFieldAndNotSent(string typed)
    {
        _scene.Open("UPI", AccountRecord.Json(AccountRecord.Ids(3)));
        _scene.Ui.Tap("Add UPI ID");
        _scene.Ui.Type("UpiIdInput", typed);

        _scene.Ui.Tap("AddUpiButton");
        _scene.Ui.Step();

        Assert.True(_scene.Ui.IsVisible(PayoutRules.BadUpiId));
        Assert.Empty(_scene.Toasts);
        Assert.Empty(_scene.Sent("/addUPIid"));
        // No request was started, so the button must stay usable for another try.
        Assert.True(_scene.Page<AddUPI>().addButton!.Interactable);

        // Typing again takes the hint away without another press of the Add button.
        _scene.Ui.Type("UpiIdInput", "x");
        _scene.Ui.Step();
        Assert.False(_scene.Ui.IsVisible(PayoutRules.BadUpiId));
    }

    /// <summary>
    /// Here the backend finds a duplicate that the panel lets through, as USER1@upi differs from
    /// the listed user1@upi in case.
    /// </summary>
    [Fact]
    public void ARefusedAddShowsTheBackendsReasonAfterThePanelsToast()
    {
        _scene.Open("UPI", AccountRecord.Json(AccountRecord.Ids(3)));
        _scene.Server.Answer(PayoutScene.UserApi + "/addUPIid", 400, "{\"error\":\"This UPI id is already added.\"}");
        _scene.Ui.Tap("Add UPI ID");
        _scene.Ui.Type("UpiIdInput", "USER1@upi");

        _scene.Ui.Tap("AddUpiButton");
        // Waits for the second of the two toasts; waiting for the panel's own would end too early
        // to see the reason.
        _scene.WaitForToast("This UPI id is already added.");

        Assert.Equal(["Cannot add upi id. something went wrong", "This UPI id is already added."], _scene.Toasts);
    }

    [Fact]
    public void AddedIdIsListedLastSwitchedOffAndThePanelHidesAtOnce()
    {
        _scene.Open("UPI", AccountRecord.Json(["a@upi", "b@upi"], enabledUpi: "b@upi"));
        _scene.Ui.Tap("Add UPI ID");
        _scene.Ui.Step(0.5);
        _scene.Ui.Type("UpiIdInput", "cc@upi");
        var panel = _scene.Page<AddUPI>();

        _scene.Ui.Tap("AddUpiButton");
        // Must be checked before the wait, because the buttons are enabled again when the reply
        // has been handled.
        Assert.False(panel.addButton!.Interactable);
        Assert.False(panel.backButton!.Interactable);

        // The field stays editable while the request runs; what is listed is what was sent.
        panel.input!.Text = "cc@upi-more";
        _scene.WaitForToast("UPI id succesfully added");

        Assert.False(panel.GameObject.ActiveSelf);
        Assert.True(panel.addButton.Interactable);
        Assert.Equal(["a@upi", "b@upi", "cc@upi"], _scene.Hub.UserData!.UPIids);
        // Two ids were listed, so the added one takes the third row.
        var row = Info.upiItems[2];
        Assert.True(row.GameObject.ActiveSelf);
        Assert.Equal("cc@upi", row.upiId!.Text);
        Assert.False(row.toggle!.isOn);
        Assert.Equal(0f, row.toggle.handle!.AnchoredPosition.X);
        // The second id was enabled before the add and must remain so.
        Assert.Same(Info.upiItems[1], Info.activeItem);
    }

    [Fact]
    public void FailedAddKeepsThePanelOpenWithTheTextAndItsButtonsBack()
    {
        _scene.Open("UPI", AccountRecord.Json(["a@upi"]));
        _scene.Server.Answer(PayoutScene.UserApi + "/addUPIid", 500, "{\"error\":\"no\"}");
        _scene.Ui.Tap("Add UPI ID");
        _scene.Ui.Type("UpiIdInput", "cc@upi");
        var panel = _scene.Page<AddUPI>();

        _scene.Ui.Tap("AddUpiButton");
        _scene.WaitForToast("Cannot add upi id. something went wrong");
        _scene.Ui.StepFor(0.5);

        Assert.True(panel.GameObject.ActiveSelf);
        // The typed id is kept, so the user can try again without entering it anew.
        Assert.Equal("cc@upi", panel.input!.Text);
        Assert.True(panel.addButton!.Interactable);
        Assert.True(panel.backButton!.Interactable);
        Assert.Equal(["a@upi"], _scene.Hub.UserData!.UPIids);
    }

    [Fact]
    public void TappingTheEnabledIdIsRefusedAndItsSwitchSlidesBackOn()
    {
        _scene.Open("UPI", AccountRecord.Json(["a@upi", "b@upi"], enabledUpi: "a@upi"));
        var toggle = Info.upiItems[0].toggle!;
        // Taken before the tap, while the knob rests at its on end.
        var onEnd = toggle.handle!.AnchoredPosition.X;

        _scene.Ui.Tap("UpiItem0Switch");
        // The switch turns off at once and is put back on later; the refusal follows the tap and
        // does not block it.
        Assert.False(toggle.isOn);
        _scene.Ui.StepFor(0.5);

        Assert.Equal(["You cannot disable this upi id. Enable any other upi id"], _scene.Toasts);
        Assert.True(toggle.isOn);
        Assert.Equal(onEnd, toggle.handle.AnchoredPosition.X, 3);
        Assert.Empty(_scene.Sent("/setEnabledUPIid"));
    }

    [Fact]
    public void EnablingAnotherIdSwitchesItOnAndSlidesTheEnabledOneOff()
    {
        _scene.Open("UPI", AccountRecord.Json(["a@upi", "b@upi"], enabledUpi: "a@upi"));
        // The reply is a whole account record, here one with the second id enabled.
        _scene.Server.Answer(PayoutScene.UserApi + "/setEnabledUPIid", 200, AccountRecord.Json(["a@upi", "b@upi"], enabledUpi: "b@upi"));
        var (a, b) = (Info.upiItems[0], Info.upiItems[1]);

        // Holds the reply back so that TouchDisabler can be seen active while the request runs;
        // release lets it go.
        var release = _scene.Server.Hold(PayoutScene.UserApi + "/setEnabledUPIid");
        _scene.Ui.Tap("UpiItem1Switch");
        // The request starts when the switch has finished sliding, so the frames for the slide
        // must run first.
        _scene.Ui.StepFor(0.25);
        Assert.True(Info.TouchDisabler!.ActiveSelf);
        release();
        _scene.WaitForToast("This upi id is enabled");
        Assert.False(Info.TouchDisabler.ActiveSelf);
        // Gives the formerly enabled switch time to slide to its off end at 0.
        _scene.Ui.StepFor(0.5);

        Assert.Equal("b@upi", _scene.Sent("/setEnabledUPIid").Single().Field("UPIid"));
        Assert.Equal("b@upi", _scene.Hub.UserData!.EnabledUpi);
        Assert.True(b.toggle!.isOn);
        Assert.False(a.toggle!.isOn);
        Assert.Equal(0f, a.toggle.handle!.AnchoredPosition.X, 3);
        Assert.Same(b, Info.activeItem);
    }

    [Fact]
    public void FailedEnableSlidesTheTappedSwitchBackOffAndKeepsTheEnabledRow()
    {
        _scene.Open("UPI", AccountRecord.Json(["a@upi", "b@upi"], enabledUpi: "a@upi"));
        _scene.Server.Answer(PayoutScene.UserApi + "/setEnabledUPIid", 500, "{\"error\":\"no\"}");
        var (a, b) = (Info.upiItems[0], Info.upiItems[1]);

        _scene.Ui.Tap("UpiItem1Switch");
        _scene.Ui.StepFor(0.25);
        _scene.WaitForToast("Something went wrong. cannot enable this upi id");
        _scene.Ui.StepFor(0.5);

        // The tapped switch had already slid on before the request went out, so the failure has to
        // move it back.
        Assert.False(b.toggle!.isOn);
        Assert.Equal(0f, b.toggle.handle!.AnchoredPosition.X, 3);
        Assert.True(a.toggle!.isOn);
        Assert.Same(a, Info.activeItem);
        Assert.False(Info.TouchDisabler!.ActiveSelf);
        Assert.Equal("a@upi", _scene.Hub.UserData!.EnabledUpi);
    }

    [Fact]
    public void DeletingTheEnabledIdAsksFirstThenKeepsTheEnabledIdUntilTheNextRefresh()
    {
        _scene.Open("UPI", AccountRecord.Json(["abc", "b@upi"], enabledUpi: "abc"));
        var confirm = _scene.Page<UpiDeleteConfirm>();

        _scene.Ui.Tap("UpiItem0Delete");
        _scene.Ui.StepFor(0.5);
        Assert.True(_scene.Ui.IsVisible("Are you sure do you want to delete the upi id 'abc'"));
        _scene.Ui.Tap("Delete");
        _scene.WaitForToast("Successfully deleted upi id");

        Assert.Equal("abc", _scene.Sent("/removeUPIid").Single().Field("UPIid"));
        Assert.Equal(["b@upi"], _scene.Hub.UserData!.UPIids);
        // Deleting takes the id out of the list but leaves EnabledUpi alone, so for now it names
        // an id that is no longer listed.
        Assert.Equal("abc", _scene.Hub.UserData.EnabledUpi);
        Assert.True(confirm.GameObject.ActiveSelf);
        _scene.Ui.StepFor(0.5);
        Assert.False(confirm.GameObject.ActiveSelf);
        Assert.Equal("b@upi", Info.upiItems[0].upiId!.Text);
        // One id is left, so the second row is hidden after the first has been filled with b@upi.
        Assert.False(Info.upiItems[1].GameObject.ActiveSelf);
        // No remaining row matches the enabled id, so no row counts as active.
        Assert.Null(Info.activeItem);
    }

    /// <summary>
    /// After the delete, b@upi sits in the row that held the enabled id. Enabling an id slides the
    /// former active row off, so if activeItem still pointed at this row, the success would switch
    /// off the very switch that was just tapped.
    /// </summary>
    [Fact]
    public void EnablingTheIdThatMovedIntoTheDeletedEnabledRowLeavesItOn()
    {
        _scene.Open("UPI", AccountRecord.Json(["a@upi", "b@upi"], enabledUpi: "a@upi"));
        _scene.Server.Answer(PayoutScene.UserApi + "/setEnabledUPIid", 200, AccountRecord.Json(["b@upi"], enabledUpi: "b@upi"));
        _scene.Ui.Tap("UpiItem0Delete");
        _scene.Ui.StepFor(0.5);
        _scene.Ui.Tap("Delete");
        _scene.WaitForToast("Successfully deleted upi id");
        // Lets the delete question finish closing before the list is tapped again.
        _scene.Ui.StepFor(0.5);

        _scene.Ui.Tap("UpiItem0Switch");
        _scene.Ui.StepFor(0.25);
        _scene.WaitForToast("This upi id is enabled");
        _scene.Ui.StepFor(0.5);

        Assert.True(Info.upiItems[0].toggle!.isOn);
        Assert.Same(Info.upiItems[0], Info.activeItem);
    }

    [Fact]
    public void LastOfFifteenIdsIsReachedByScrollingAndCanBeEnabled()
    {
        _scene.Open("UPI", AccountRecord.Json(AccountRecord.Ids(15), enabledUpi: "user1@upi"));
        _scene.Server.Answer(PayoutScene.UserApi + "/setEnabledUPIid", 200, AccountRecord.Json(AccountRecord.Ids(15), enabledUpi: "user15@upi"));
        // Shows that the row really starts outside the visible part; otherwise the scroll would
        // prove nothing.
        Assert.False(_scene.Ui.IsVisible("user15@upi"));

        _scene.Ui.Scroll("List", -20);
        Assert.True(_scene.Ui.IsVisible("user15@upi"));
        // Rows are numbered from 0, so the fifteenth id has the switch with number 14.
        _scene.Ui.Tap("UpiItem14Switch");
        _scene.Ui.StepFor(0.25);
        _scene.WaitForToast("This upi id is enabled");

        Assert.Equal("user15@upi", _scene.Sent("/setEnabledUPIid").Single().Field("UPIid"));
    }

    [Fact]
    public void BackKeyClosesTheAddPanelAndThenTheDeleteQuestionWithTheirAnimations()
    {
        _scene.Open("UPI", AccountRecord.Json(["a@upi"]));
        var panel = _scene.Page<AddUPI>();
        var confirm = _scene.Page<UpiDeleteConfirm>();
        _scene.Ui.Tap("Add UPI ID");
        _scene.Ui.StepFor(0.5);

        _scene.Ui.Press(Key.Escape);
        // Still active right after the key press: the panel closes with its animation and is
        // switched off when that has run.
        Assert.True(panel.GameObject.ActiveSelf);
        _scene.Ui.StepFor(0.5);
        Assert.False(panel.GameObject.ActiveSelf);

        _scene.Ui.Tap("UpiItem0Delete");
        _scene.Ui.StepFor(0.5);
        _scene.Ui.Press(Key.Escape);
        _scene.Ui.StepFor(0.5);
        Assert.False(confirm.GameObject.ActiveSelf);
        // Leaving the question with the back key must not count as a yes.
        Assert.Empty(_scene.Sent("/removeUPIid"));
    }

    /// <summary>
    /// There are 15 rows, so of 17 ids the last two are not shown. The blank message belongs to the
    /// empty list alone.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(3, 3, false)]
    [InlineData(17, 15, false)]
    public void ListShowsOneRowPerIdUpToTheSlotsAndTheBlankMessageOnlyWhenEmpty(int ids, int rows, bool blank)
    {
        _scene.Open("UPI", AccountRecord.Json(AccountRecord.Ids(ids), enabledUpi: "user2@upi"));

        Assert.Equal(rows, Info.upiItems.Count(i => i.GameObject.ActiveSelf));
        Assert.Equal(blank, Info.blankMessage!.GameObject.ActiveInHierarchy);
        Assert.Equal(AccountRecord.Ids(rows), Info.upiItems.Take(rows).Select(i => i.upiId!.Text));
        // user2@upi is the enabled id in the record, but it is listed only from two ids on; with
        // none, the second row's switch must be off.
        Assert.Equal(ids >= 2, Info.upiItems[1].toggle!.isOn);
    }
}
