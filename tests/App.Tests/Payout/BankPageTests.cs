/*
 * Drives the bank account page from the user's side: adding an account, switching the enabled one
 * and deleting. A test first calls Open with an account record, which loads the scene and selects
 * the tab, then taps and types by object name and waits for the toast that ends the request. It
 * then compares the toasts, the requests the server recorded, the account data held by the hub and
 * the state of the rows. Replies other than the server's usual ones must be set before the tap
 * that sends the request. The signed-in user is shared by the class, while the scene is started
 * anew for each test.
 */
using App.Payout;
using App.Tests.Support;
using UsdtSeller.Platform;

namespace App.Tests.Payout;

public sealed class BankPageTests(SignedInUser user) : IClassFixture<SignedInUser>, IAsyncLifetime
{
    // Begun here, in the constructor: what the async set-up makes current (runtime, identity default, backend
    // address) must stay this test's when the set-up returns.
    private AmbientScope Scope { get; } = AmbientScope.Begin();

    /// <summary>
    /// The arrays of values in the tests follow this order, and the index of the empty field in
    /// AddCases points into it.
    /// </summary>
    private static readonly string[] Inputs = ["AccountHolderInput", "AccountNumberInput", "BankNameInput", "IfscInput"];

    /// <summary>
    /// One acceptable value per entry of Inputs, for tests where the typed text is not the point.
    /// </summary>
    private static readonly string[] ValidValues = ["Asha Rao", "123456789012", "Canara Bank", "CNRB0000123"];

    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before the test body runs.
    /// </summary>
    private PayoutScene _scene = null!;

    /// <summary>
    /// Looked up in the active scene at each use, so it can be read only once Open has loaded the
    /// main scene.
    /// </summary>
    private BankInfo Info => _scene.Page<BankInfo>();

    public async Task InitializeAsync() => _scene = await PayoutScene.StartAsync(user);

    public async Task DisposeAsync() => await _scene.DisposeAsync();

    /// <summary>
    /// The rows fix the order of the checks as well as their limits. With 14 accounts listed one
    /// more fits, with 15 none does; yet 15 accounts and an empty holder give the message about the
    /// fields, so that check comes before the limit. Numbers are compared as text: 100000002 is a
    /// duplicate of the second generated account, 0100000002 is not. The 18-digit number is the
    /// longest one accepted here.
    /// </summary>
    public static TheoryData<int, int?, string, string, bool> AddCases => new()
    {
        // Listed accounts, the field left empty (an index into the four inputs), the number typed, toast, sent.
        { 14, null, "555000111", "Bank account succesfully added", true },
        { 15, null, "555000111", "You have reached maximum number of Bank accounts", false },
        { 3, null, "100000002", "Bank account already added", false },
        { 3, null, "0100000002", "Bank account succesfully added", true },
        { 3, null, "555000111222333444", "Bank account succesfully added", true },
        { 3, 0, "555000111", "Please fill all the fields", false },
        { 3, 1, "555000111", "Please fill all the fields", false },
        { 3, 2, "555000111", "Please fill all the fields", false },
        { 3, 3, "555000111", "Please fill all the fields", false },
        { 15, 0, "555000111", "Please fill all the fields", false },
    };

    [Theory]
    [MemberData(nameof(AddCases))]
    public void AddPanelChecksInOrderAndSendsTheFiveValues(int listed, int? empty, string number, string toast, bool sent)
    {
        _scene.Open("Bank", AccountRecord.Json(banks: AccountRecord.Banks(listed)));
        _scene.Ui.Tap("Add bank account");
        string[] values = ["Asha Rao", number, "Canara Bank", "CNRB0000123"];
        for (var i = 0; i < Inputs.Length; i++)
        {
            // When empty is null this comparison is true for every index, so all four fields are
            // typed.
            if (i != empty)
            {
                _scene.Ui.Type(Inputs[i], values[i]);
            }
        }

        _scene.Ui.Tap("AddBankButton");
        _scene.WaitForToast(toast);

        // Open clears the toast history as its last step, so this list holds just what the add
        // caused, and a second toast would fail the test.
        Assert.Equal([toast], _scene.Toasts);
        var requests = _scene.Sent("/addBank");
        Assert.Equal(sent ? 1 : 0, requests.Count);
        if (sent)
        {
            // The comparison includes the order of the form fields. Savings is sent although the
            // test never touches the account type.
            Assert.Equal(
                [("_id", user.UserId), ("accountNumber", number), ("holderName", "Asha Rao"), ("bankName", "Canara Bank"), ("accountType", "Savings"), ("ifscCode", "CNRB0000123")],
                requests[0].Form.Select(f => (f.Key, f.Value)));
        }
    }

    /// <summary>
    /// Lengths of 8 and 19 digits fall just outside the 9 and 18 that AddCases shows accepted. A
    /// trailing blank makes "100000002 " a badly formed number, so the hint appears and not the
    /// toast about a duplicate. The IFSC rows break one thing at a time: the fifth character is not
    /// 0, there are three letters instead of four, one character is missing, one is too many, or a
    /// sign stands among the last six. The final row shows that both hints can appear together.
    /// </summary>
    [Theory]
    [InlineData("12345678", "CNRB0000123", true, false)]
    [InlineData("1234567890123456789", "CNRB0000123", true, false)]
    [InlineData("12345678a", "CNRB0000123", true, false)]
    [InlineData("100000002 ", "CNRB0000123", true, false)]
    [InlineData("123456789012", "CNRB1000123", false, true)]
    [InlineData("123456789012", "CNR00000123", false, true)]
    [InlineData("123456789012", "CNRB000012", false, true)]
    [InlineData("123456789012", "CNRB0000123X", false, true)]
    [InlineData("123456789012", "cnrb00001#3", false, true)]
    [InlineData("12-34", "IFSC", true, true)]
    public void AnAccountNumberOrIfscOfTheWrongFormIsNamedUnderItsFieldAndNothingIsSent(string number, string ifsc, bool badNumber, bool badIfsc)
    {
        _scene.Open("Bank", AccountRecord.Json(banks: AccountRecord.Banks(3)));
        _scene.Ui.Tap("Add bank account");
        string[] values = ["Asha Rao", number, "Canara Bank", ifsc];
        for (var i = 0; i < Inputs.Length; i++)
        {
            _scene.Ui.Type(Inputs[i], values[i]);
        }

        _scene.Ui.Tap("AddBankButton");
        // The hints need no reply from the server, so one frame is enough and there is no toast to
        // wait for.
        _scene.Ui.Step();

        Assert.Equal(badNumber, _scene.Ui.IsVisible(PayoutRules.BadAccountNumber));
        Assert.Equal(badIfsc, _scene.Ui.IsVisible(PayoutRules.BadIfsc));
        Assert.Empty(_scene.Toasts);
        Assert.Empty(_scene.Sent("/addBank"));
    }

    // The backend refuses a name with a blank at either end, which the field does not show: sent, it came back as
    // "something went wrong" and a reason that asked for the name the user could see typed.
    public static TheoryData<string, string, string?, string?> NameCases => new()
    {
        // Holder, bank name, the hint under the holder's field, the hint under the bank's.
        { "  Asha Rao", "Canara Bank", PayoutRules.NameHasOuterBlank, null },
        { "Asha Rao", "Canara Bank ", null, PayoutRules.NameHasOuterBlank },
        { "   ", "Canara Bank", PayoutRules.NameHasOuterBlank, null },
        { "Asha\u200FRao", "Canara\u202EBank", PayoutRules.NameHasHiddenCharacters, PayoutRules.NameHasHiddenCharacters },
        { new string('a', 101), "Canara Bank", PayoutRules.NameTooLong, null },
    };

    /// <summary>
    /// A name of blanks alone counts as typed and gets the hint about outer blanks, not the toast
    /// about empty fields. The fourth row puts an invisible direction mark inside each name, and
    /// both fields are reported at once. The fifth is one character over the limit.
    /// </summary>
    [Theory]
    [MemberData(nameof(NameCases))]
    public void AHolderOrBankNameTheBackendWouldRefuseIsNamedUnderItsFieldAndNothingIsSent(string holder, string bank, string? holderHint, string? bankHint)
    {
        _scene.Open("Bank", AccountRecord.Json(banks: AccountRecord.Banks(3)));
        _scene.Ui.Tap("Add bank account");
        string[] values = [holder, "123456789012", bank, "CNRB0000123"];
        for (var i = 0; i < Inputs.Length; i++)
        {
            _scene.Ui.Type(Inputs[i], values[i]);
        }

        _scene.Ui.Tap("AddBankButton");
        _scene.Ui.Step();

        // A null expectation means the hint must stay hidden, so a fault in one name may not be
        // reported under the other field as well.
        Assert.Equal(holderHint, HintText("HolderHint"));
        Assert.Equal(bankHint, HintText("BankNameHint"));
        Assert.Empty(_scene.Toasts);
        Assert.Empty(_scene.Sent("/addBank"));
    }

    /// <summary>
    /// The accepted side of the length limit: 101 characters are refused in NameCases, while a name
    /// of exactly MaxNameLength goes out unshortened.
    /// </summary>
    [Fact]
    public void AHundredCharacterNameIsSentAsTyped()
    {
        _scene.Open("Bank", AccountRecord.Json(banks: AccountRecord.Banks(3)));
        _scene.Ui.Tap("Add bank account");
        var holder = new string('a', PayoutRules.MaxNameLength);
        string[] values = [holder, "123456789012", "Canara Bank", "CNRB0000123"];
        for (var i = 0; i < Inputs.Length; i++)
        {
            _scene.Ui.Type(Inputs[i], values[i]);
        }

        _scene.Ui.Tap("AddBankButton");
        _scene.WaitForToast("Bank account succesfully added");

        Assert.Null(HintText("HolderHint"));
        Assert.Contains(("holderName", holder), _scene.Sent("/addBank")[0].Form.Select(f => (f.Key, f.Value)));
    }

    /// <summary>
    /// With null the option list is not opened, which pins Savings as the preset choice.
    /// </summary>
    [Theory]
    [InlineData(null, "Savings")]
    [InlineData("Current", "Current")]
    [InlineData("Savings", "Savings")]
    public void AccountTypeSentAndStoredIsTheChosenOption(string? chosen, string expected)
    {
        _scene.Open("Bank", AccountRecord.Json(banks: AccountRecord.Banks(1)));
        _scene.Ui.Tap("Add bank account");
        // Lets half a second of frames pass after the panel is opened, before the option list is
        // tapped.
        _scene.Ui.StepFor(0.5);
        if (chosen is not null)
        {
            _scene.Ui.Tap("AccountType");
            _scene.Ui.Tap(chosen);
        }

        for (var i = 0; i < Inputs.Length; i++)
        {
            _scene.Ui.Type(Inputs[i], ValidValues[i]);
        }

        _scene.Ui.Tap("AddBankButton");
        _scene.WaitForToast("Bank account succesfully added");

        Assert.Equal(expected, _scene.Sent("/addBank").Single().Field("accountType"));
        // A new account is appended, so the last entry is the one just added.
        Assert.Equal(expected, _scene.Hub.UserData!.BankAccounts![^1].AccountType);
    }

    [Fact]
    public void AddedAccountIsListedLastSwitchedOffAndThePanelHidesAtOnce()
    {
        _scene.Open("Bank", AccountRecord.Json(banks: [("Holder A", "111", true), ("Holder B", "222", false)]));
        _scene.Ui.Tap("Add bank account");
        var panel = _scene.Page<AddBank>();
        string[] values = ["Asha Rao", "333000333", "Canara Bank", "CNRB0000123"];
        for (var i = 0; i < Inputs.Length; i++)
        {
            _scene.Ui.Type(Inputs[i], values[i]);
        }

        // The two checks after this tap must come before the wait: the buttons are disabled only
        // while the request is under way.
        _scene.Ui.Tap("AddBankButton");
        Assert.False(panel.addButton!.Interactable);
        Assert.False(panel.backButton!.Interactable);
        _scene.WaitForToast("Bank account succesfully added");

        Assert.False(panel.GameObject.ActiveSelf);
        // The buttons are restored even though the panel is now hidden; otherwise its next opening
        // would show them dead.
        Assert.True(panel.addButton.Interactable);
        // Two accounts were listed before, so the new one takes the third row, at index 2.
        var row = Info.bankItems[2];
        Assert.True(row.GameObject.ActiveSelf);
        Assert.Equal(("Asha Rao", "333000333"), (row.accountName!.Text, row.accountNum!.Text));
        Assert.False(row.toggle!.isOn);
        // Zero is the off end of the knob's lane.
        Assert.Equal(0f, row.toggle.handle!.AnchoredPosition.X);
        // Adding an account must not change which one is enabled.
        Assert.Same(Info.bankItems[0], Info.activeItem);
    }

    [Fact]
    public void TappingTheEnabledAccountIsRefusedAndItsSwitchSlidesBackOn()
    {
        _scene.Open("Bank", AccountRecord.Json(banks: [("Holder A", "111", true), ("Holder B", "222", false)]));
        var toggle = Info.bankItems[0].toggle!;
        // Read while the switch rests in its on position, to have a value to compare with after
        // the knob has moved away and back.
        var onEnd = toggle.handle!.AnchoredPosition.X;

        _scene.Ui.Tap("BankItem0Switch");
        _scene.Ui.StepFor(0.5);

        Assert.Equal(["You cannot disable this account. Enable any other bank account"], _scene.Toasts);
        Assert.True(toggle.isOn);
        Assert.Equal(onEnd, toggle.handle.AnchoredPosition.X, 3);
        // The refusal is decided in the app; the backend is never asked.
        Assert.Empty(_scene.Sent("/setEnabledBankAccount"));
    }

    [Fact]
    public void EnablingAnotherAccountMarksItAloneAndSlidesTheEnabledOneOff()
    {
        _scene.Open("Bank", AccountRecord.Json(["a@upi"], enabledUpi: "a@upi", banks: [("Holder A", "111", true), ("Holder B", "222", false)]));
        var (a, b) = (Info.bankItems[0], Info.bankItems[1]);

        // Keeps the reply back, so that the state during the request can be looked at; without it
        // the reply might arrive before the check on TouchDisabler.
        var release = _scene.Server.Hold(PayoutScene.UserApi + "/setEnabledBankAccount");
        _scene.Ui.Tap("BankItem1Switch");
        // The switch reports at the end of its slide, and that report starts the request, so the
        // slide has to finish first.
        _scene.Ui.StepFor(0.25);
        Assert.True(Info.TouchDisabler!.ActiveSelf);
        release();
        _scene.WaitForToast("This bank account is enabled");
        Assert.False(Info.TouchDisabler.ActiveSelf);
        // The previously enabled row slides off after the reply, which takes further frames.
        _scene.Ui.StepFor(0.5);

        Assert.Equal("222", _scene.Sent("/setEnabledBankAccount").Single().Field("accountNumber"));
        Assert.Equal([false, true], _scene.Hub.UserData!.BankAccounts!.Select(x => x.Enabled));
        // The enabled UPI id is separate from the enabled bank account and must survive the
        // change.
        Assert.Equal("a@upi", _scene.Hub.UserData.EnabledUpi);
        Assert.True(b.toggle!.isOn);
        Assert.False(a.toggle!.isOn);
        Assert.Equal(0f, a.toggle.handle!.AnchoredPosition.X, 3);
        Assert.Same(b, Info.activeItem);
    }

    [Fact]
    public void FailedEnableSlidesTheTappedSwitchBackOffAndKeepsTheEnabledRow()
    {
        _scene.Open("Bank", AccountRecord.Json(banks: [("Holder A", "111", true), ("Holder B", "222", false)]));
        // Set after Open and before the tap, so just the enabling request fails.
        _scene.Server.Answer(PayoutScene.UserApi + "/setEnabledBankAccount", 500, "{\"error\":\"no\"}");
        var (a, b) = (Info.bankItems[0], Info.bankItems[1]);

        _scene.Ui.Tap("BankItem1Switch");
        _scene.Ui.StepFor(0.25);
        _scene.WaitForToast("Something went wrong. cannot enable this bank account");
        _scene.Ui.StepFor(0.5);

        Assert.False(b.toggle!.isOn);
        Assert.True(a.toggle!.isOn);
        Assert.Same(a, Info.activeItem);
        Assert.False(Info.TouchDisabler!.ActiveSelf);
        // The stored flags must match the rows: a failed request leaves the first account enabled
        // in both.
        Assert.Equal([true, false], _scene.Hub.UserData!.BankAccounts!.Select(x => x.Enabled));
    }

    /// <summary>
    /// Accounts are removed by number, not by row. The tap is on the third row, but the first has
    /// the same number 1234, so one request takes both away and leaves 222 alone.
    /// </summary>
    [Fact]
    public void DeletingANumberListedTwiceAsksFirstAndRemovesBoth()
    {
        _scene.Open("Bank", AccountRecord.Json(banks: [("Holder A", "1234", true), ("Holder B", "222", false), ("Holder C", "1234", false)]));
        var confirm = _scene.Page<BankDeleteConfirm>();

        _scene.Ui.Tap("BankItem2Delete");
        _scene.Ui.StepFor(0.5);
        Assert.True(_scene.Ui.IsVisible("Are you sure do you want to delete the bank account '1234'"));
        _scene.Ui.Tap("Delete");
        _scene.WaitForToast("Successfully deleted bank account");

        Assert.Equal("1234", _scene.Sent("/removeBank").Single().Field("accountNumber"));
        Assert.Equal(["222"], _scene.Hub.UserData!.BankAccounts!.Select(x => x.AccountNumber));
        Assert.Equal(1, Info.bankItems.Count(i => i.GameObject.ActiveSelf));
        // The rows are filled again from the top, so the remaining account moves from the second
        // row to the first.
        Assert.Equal("222", Info.bankItems[0].accountNum!.Text);
        Assert.False(Info.bankItems[0].toggle!.isOn);
        // The enabled account was among those removed, and the remaining one is not enabled in its
        // place.
        Assert.Null(Info.activeItem);
        // Unlike the add panel, the question is still active when the toast appears and goes away
        // during the frames that follow.
        Assert.True(confirm.GameObject.ActiveSelf);
        _scene.Ui.StepFor(0.5);
        Assert.False(confirm.GameObject.ActiveSelf);
    }

    [Fact]
    public void FailedDeleteKeepsThePopupOpenWithItsButtonsBack()
    {
        _scene.Open("Bank", AccountRecord.Json(banks: [("Holder A", "111", false)]));
        _scene.Server.Answer(PayoutScene.UserApi + "/removeBank", ServerReply.Broken);
        var confirm = _scene.Page<BankDeleteConfirm>();

        _scene.Ui.Tap("BankItem0Delete");
        _scene.Ui.StepFor(0.5);
        _scene.Ui.Tap("Delete");
        // Checked straight after the tap, while the request is still open, since a failure enables
        // the button again.
        Assert.False(confirm.deleteButton!.Interactable);
        _scene.WaitForToast("Cannot delete bank account. something went wrong");
        // Time enough for a closing animation to finish, so the popup being active afterwards
        // shows that none was started.
        _scene.Ui.StepFor(0.5);

        Assert.True(confirm.GameObject.ActiveSelf);
        Assert.True(confirm.deleteButton.Interactable);
        Assert.True(confirm.backBtn!.Interactable);
        Assert.Single(_scene.Hub.UserData!.BankAccounts!);
    }

    // The text of a hint under a field of the add panel, or null while it is hidden.
    private string? HintText(string name) =>
        _scene.Ui.Find(name)?.GetComponent<Engine.UI.Label>()?.Text;
}
