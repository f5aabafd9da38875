/*
 * Exercises the top-up panel in its two main states: first registration, where the user enters the
 * sending wallet and the deposit address stays hidden, and locked, where the registered wallet is
 * read-only and the deposit address can be copied or scanned. The classes differ in the account
 * the scene starts with. Tests open the panel, act through the driver, settle the reply and
 * compare the view, the toasts, the clipboard and the sent requests. AssertLockedView is shared
 * between classes.
 */
using App.Tests.MainScene;
using App.Wallet;
using Engine.Services;
using Engine.UI;

namespace App.Tests.Wallet;

public sealed class TopupFirstRegistrationTests(MainSceneIdentity identity) : MainSceneTest(identity)
{
    [Fact]
    public void AFirstVisitAsksForTheSendingWalletAndHidesTheDepositAddress()
    {
        var panel = Open();

        AssertFirstRegistrationView(panel);
        Assert.Equal("", panel.userWalletInput!.Text);
        Assert.True(Driver.IsVisible(panel.addWalletWarning!.Text));
        Assert.False(Driver.IsVisible(DepositAddress));
    }

    [Fact]
    public void ARegisteredWalletLocksTheInputAndShowsTheDepositAddressWithItsQrCode()
    {
        var panel = Open();
        // The reply to the save is a whole account record with MyWallet set; that field is what
        // moves the panel to its locked view.
        Server.Answer(SetFromAddressPath, 200, new AccountReply { Usdt = 12.5m, MyWallet = UserWallet }.Json());

        Driver.Type("UserWallet", UserWallet);
        Driver.Tap("Save address");
        // Checked before the reply is settled: the user cannot leave the panel while the save is
        // under way. The button comes back further down.
        Assert.False(panel.backButton!.Interactable);
        SettleReply("Adding user wallet address request completed");

        Assert.Equal(UserWallet, Server.RequestsTo(SetFromAddressPath).Single().Field("address"));
        var toast = Assert.Single(Toasts, t => t.Text == "New wallet address is set");
        Assert.Equal(5f, toast.Seconds);
        AssertLockedView(panel);
        Assert.True(panel.backButton.Interactable);
        Assert.True(Driver.IsVisible(DepositAddress));
        // Reads the picture back, so the code has to hold the very address shown as text.
        Assert.Equal(DepositAddress, QrCodeReader.Decode(panel.depositQr!.Picture!));
    }

    [Fact]
    public void EnterInTheSendingWalletSavesItAsTheButtonDoes()
    {
        var panel = Open();
        Server.Answer(SetFromAddressPath, 200, new AccountReply { Usdt = 12.5m, MyWallet = UserWallet }.Json());

        Driver.Type("UserWallet", UserWallet);
        Driver.Press(Key.Enter);
        SettleReply("Adding user wallet address request completed");

        Assert.Equal(UserWallet, Server.RequestsTo(SetFromAddressPath).Single().Field("address"));
        AssertLockedView(panel);
    }

    [Fact]
    public void ARefreshKeepsTheTextTypedForAFirstRegistration()
    {
        var panel = Open();
        Driver.Type("UserWallet", "TPartly");

        // The account still has no wallet, so the refresh draws the first registration view again,
        // and it must not empty the field meanwhile. An edit of a registered wallet is treated
        // differently: there a refresh ends it.
        Refresh();

        AssertFirstRegistrationView(panel);
        Assert.Equal("TPartly", panel.userWalletInput!.Text);
    }

    [Fact]
    public void SavingAnEmptyAddressIsRefusedAndNothingIsSent()
    {
        Open();

        Driver.Tap("Save address");

        Assert.Equal("Please enter your wallet address", Toasts[^1].Text);
        Assert.Empty(Server.RequestsTo(SetFromAddressPath));
    }

    /// <summary>
    /// A refused save shows three toasts here: the in-use hint, the general failure and the
    /// backend's own reason. Other reasons get the last two, as
    /// TheBackendsReasonFollowsTheFailureToast shows.
    /// </summary>
    [Fact]
    public void AnAddressInUseIsReportedAndTheViewStaysAsItWas()
    {
        var panel = Open();
        const string InUse = "This wallet address is in use by another account. If it is your wallet, contact support to have it released.";
        Server.Answer(SetFromAddressPath, 400, $"{{\"error\":\"{InUse}\"}}");

        Driver.Type("UserWallet", UserWallet);
        Driver.Tap("Save address");
        SettleReply("Adding user wallet address request completed");

        Assert.Equal(
            ["This wallet address is in use, Please try different address", "Something went wrong", InUse],
            Toasts.Skip(Toasts.Count - 3).Select(t => t.Text));
        AssertFirstRegistrationView(panel);
        Assert.True(panel.backButton!.Interactable);
        Assert.Null(Hub.UserData!.MyWallet);
    }

    [Fact]
    public void TheErc20ChoiceIsRefused()
    {
        Open();

        Driver.Tap("Erc20");

        Assert.Equal("ERC20 is not supported yet. Please use TRC20", Toasts[^1].Text);
    }

    private TopupPanel Open()
    {
        TapAndSettle("TopupButton");
        return Component<TopupPanel>();
    }

    /// <summary>
    /// Everything that belongs to depositing, from address and code to the copy button and network
    /// warning, is off until a sending wallet is registered; a warning asks for it instead.
    /// </summary>
    private static void AssertFirstRegistrationView(TopupPanel panel)
    {
        Assert.True(panel.userWalletInput!.Interactable);
        Assert.True(panel.confirmButton!.Interactable);
        Assert.False(panel.editButton!.GameObject.ActiveSelf);
        Assert.False(panel.depositMessage!.GameObject.ActiveSelf);
        Assert.True(panel.addWalletWarning!.GameObject.ActiveSelf);
        Assert.False(panel.copyButton!.GameObject.ActiveSelf);
        Assert.False(panel.depositAddress!.GameObject.ActiveSelf);
        Assert.False(panel.depositQr!.GameObject.ActiveSelf);
        Assert.False(panel.networkWarning!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The opposite of the first registration view: the input holds the registered wallet but takes
    /// no typing, saving is off, and Edit is the way to change it. Internal and static because the
    /// tests for a registered account use it too.
    /// </summary>
    internal static void AssertLockedView(TopupPanel panel)
    {
        Assert.Equal(UserWallet, panel.userWalletInput!.Text);
        Assert.False(panel.userWalletInput.Interactable);
        Assert.False(panel.confirmButton!.Interactable);
        Assert.True(panel.editButton!.GameObject.ActiveSelf);
        Assert.Equal("Edit", panel.editButtonText!.Text);
        Assert.True(panel.depositMessage!.GameObject.ActiveSelf);
        Assert.False(panel.addWalletWarning!.GameObject.ActiveSelf);
        Assert.True(panel.copyButton!.GameObject.ActiveSelf);
        Assert.Equal(DepositAddress, panel.depositAddress!.Text);
        Assert.True(panel.depositQr!.GameObject.ActiveSelf);
        Assert.True(panel.networkWarning!.GameObject.ActiveSelf);
    }
}

public sealed class TopupRegisteredTests(MainSceneIdentity identity) : MainSceneTest(identity)
{
    protected override AccountReply InitialAccount => new() { Usdt = 12.5m, MyWallet = UserWallet };

    [Fact]
    public void EditingThenCancellingShowsTheRegisteredAddressLockedAgain()
    {
        var panel = Open();

        // One button does both jobs: the first tap unlocks the field and renames the button to
        // Cancel, the second drops the edit.
        Driver.Tap("EditButton");
        Assert.Equal("Cancel", panel.editButtonText!.Text);
        Assert.Equal("You can now update your wallet address", Toasts[^1].Text);
        Assert.True(panel.userWalletInput!.Interactable);
        Driver.Type("UserWallet", "X");
        // Makes sure the typing took effect; otherwise the cancel below would have nothing to
        // undo.
        Assert.NotEqual(UserWallet, panel.userWalletInput.Text);

        Driver.Tap("EditButton");

        TopupFirstRegistrationTests.AssertLockedView(panel);
    }

    [Fact]
    public void ARefreshWhileEditingEndsTheEdit()
    {
        var panel = Open();
        Driver.Tap("EditButton");
        Driver.Type("UserWallet", "X");

        // The refresh brings the registered wallet again, so the typed X is lost and the field
        // locks without a tap on Cancel.
        Refresh();

        TopupFirstRegistrationTests.AssertLockedView(panel);
    }

    [Fact]
    public void CopyingPutsTheDepositAddressOnTheClipboard()
    {
        Open();

        Driver.Tap("Copy address");

        Assert.Equal(DepositAddress, Clipboard.Text);
        Assert.Equal("label", Clipboard.Label);
        Assert.Equal("Wallet address is copied to clipboard", Toasts[^1].Text);
    }

    [Fact]
    public void AClipboardThatDoesNotHoldTheAddressAfterTheCopyIsWarnedAbout()
    {
        // This clipboard stores UserWallet whatever it is given, so reading it back after the copy
        // does not return the deposit address.
        App.Runtime.Services.Add<IClipboard>(new SwappingClipboard(UserWallet));
        Open();
        var before = Toasts.Count;

        Driver.Tap("Copy address");

        // The whole list is compared: the warning takes the place of the success toast and does
        // not follow it.
        Assert.Equal([TopupPanel.ClipboardChanged], Toasts.Skip(before).Select(t => t.Text));
    }

    [Fact]
    public void AClipboardChangedMomentsAfterTheCopyIsWarnedAbout()
    {
        Open();
        var before = Toasts.Count;
        Driver.Tap("Copy address");
        // Changed after the tap, when the first comparison has already passed and the success
        // toast is out, so a later look at the clipboard has to find it.
        Clipboard.SetPlainText("", UserWallet);

        Driver.StepFor(1.1);

        Assert.Equal(["Wallet address is copied to clipboard", TopupPanel.ClipboardChanged], Toasts.Skip(before).Select(t => t.Text));
    }

    [Fact]
    public void AClipboardThatKeepsTheAddressGivesNoWarning()
    {
        Open();
        var before = Toasts.Count;
        Driver.Tap("Copy address");

        // Longer than the 1.1 seconds in which the test above gets its warning, so a wrong warning
        // would have shown by now.
        Driver.StepFor(2);

        Assert.Equal(["Wallet address is copied to clipboard"], Toasts.Skip(before).Select(t => t.Text));
        Assert.Equal(DepositAddress, Clipboard.Text);
    }

    [Fact]
    public void CopyingWithTheInputEmptiedDoesNothing()
    {
        var panel = Open();
        Driver.Tap("EditButton");
        // Counted after the tap on Edit, which shows a toast of its own.
        var toasts = Toasts.Count;
        // The tap puts the focus in the field, so that the key presses that select and delete go
        // there.
        Driver.Tap("UserWallet");
        Driver.Press(Key.A, KeyModifiers.Control);
        Driver.Press(Key.Backspace);
        Assert.Equal("", panel.userWalletInput!.Text);

        Driver.Tap("Copy address");

        Assert.Null(Clipboard.Text);
        Assert.Equal(toasts, Toasts.Count);
    }

    [Fact]
    public void TheBackButtonAndTheBackKeyLeaveThePanel()
    {
        var panel = Open();
        TapAndSettle("BackButton");
        Assert.False(panel.GameObject.ActiveSelf);

        Open();
        Driver.Press(Key.Escape);
        // A key press is not followed by settling as TapAndSettle does, so the panel gets time to
        // close.
        Driver.StepFor(0.3);
        Assert.False(panel.GameObject.ActiveSelf);
    }

    private TopupPanel Open()
    {
        TapAndSettle("TopupButton");
        var panel = Component<TopupPanel>();
        // Opening is also a check: with a registered wallet the panel has to come up locked, on a
        // second visit too.
        TopupFirstRegistrationTests.AssertLockedView(panel);
        return panel;
    }
}

public sealed class TopupDepositAddressTests(MainSceneIdentity identity) : MainSceneTest(identity)
{
    protected override AccountReply InitialAccount => new() { Usdt = 12.5m, MyWallet = UserWallet };

    /// <summary>
    /// The bodies are an empty string, an address of another chain, a 34-character text beginning
    /// with T, 5000 letters and a bare number. The third looks like a Tron address from outside, so
    /// length and first letter are not enough to pass. The fourth is beyond the 4,296 letters the
    /// largest QR code can hold. The status is 200 throughout, so the content alone decides.
    /// </summary>
    public static TheoryData<int, string> UnusableAddresses => new()
    {
        { 200, "\"\"" },
        { 200, "\"0x71C7656EC7ab88b098defB751B7401B5f6d8976F\"" },
        { 200, "\"TVj7RNVHy6thbM7BWdSe9G6gXwKhjhdNZT\"" },
        { 200, "\"" + new string('T', 5000) + "\"" },
        { 200, "12345" },
    };

    [Theory]
    [MemberData(nameof(UnusableAddresses))]
    public void AnAddressThatIsNotTronShowsThatItIsUnavailableWithNoCodeAndNoCopy(int status, string body)
    {
        Server.Answer(DepositAddressPath, status, body);
        Refresh();

        TapAndSettle("TopupButton");
        var panel = Component<TopupPanel>();

        Assert.True(Driver.IsVisible(TopupPanel.DepositUnavailable));
        Assert.False(panel.depositQr!.GameObject.ActiveSelf);
        Assert.False(Driver.IsVisible("Copy address"));
        // An unusable address must be caught before it reaches the QR code or the parser's failure
        // reaches the log.
        Assert.DoesNotContain(App.Errors, e => e.Contains("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void AValidAddressIsDrawnAsACodeAndOfferedForCopying()
    {
        TapAndSettle("TopupButton");
        var panel = Component<TopupPanel>();

        Assert.True(Driver.IsVisible(DepositAddress));
        Assert.Equal(DepositAddress, QrCodeReader.Decode(panel.depositQr!.Picture!));
        Assert.True(Driver.IsVisible("Copy address"));
    }

    /// <summary>
    /// Null and the empty string mean that no address has come yet; a text that is no Tron address
    /// means that the one received cannot be used. The two get different messages.
    /// </summary>
    [Theory]
    [InlineData(null, TopupPanel.DepositNotLoaded)]
    [InlineData("", TopupPanel.DepositNotLoaded)]
    [InlineData("TNotAnAddress", TopupPanel.DepositUnavailable)]
    public void CopyingWithoutAUsableAddressSaysWhyAndCopiesNothing(string? address, string toast)
    {
        TapAndSettle("TopupButton");
        var panel = Component<TopupPanel>();
        // Set directly in the hub, and the copy method called directly, because the copy button is
        // not offered for an unusable address. The registered wallet of this class keeps the input
        // filled; with it empty, copying would end without a toast.
        Hub.WalletAddress = address;

        panel.CopyToClipboard();

        Assert.Equal(toast, Toasts[^1].Text);
        Assert.Null(Clipboard.Text);
    }
}

public sealed class TopupSendingWalletCheckTests(MainSceneIdentity identity) : MainSceneTest(identity)
{
    /// <summary>
    /// A text of the wrong form and one that fails the checksum get different messages. The last
    /// two cases differ in their final character alone; the one ending in a lower-case l, a letter
    /// Base58 leaves out, is reported as a checksum error too.
    /// </summary>
    [Theory]
    [InlineData("TPartly", TronAddress.WrongShape)]
    [InlineData("0x71C7656EC7ab88b098defB751B7401B5f6d8976F", TronAddress.WrongShape)]
    [InlineData("TLa2f6VPqDgRE67v1736s7bJ8Ray5wYjU8", TronAddress.WrongChecksum)]
    [InlineData("TLa2f6VPqDgRE67v1736s7bJ8Ray5wYjUl", TronAddress.WrongChecksum)]
    public void ASendingWalletThatIsNotATronAddressIsNamedUnderTheFieldAndNotSent(string typed, string message)
    {
        TapAndSettle("TopupButton");
        var panel = Component<TopupPanel>();
        Driver.Type("UserWallet", typed);

        Driver.Tap("Save address");
        Driver.Step();

        Assert.True(Driver.IsVisible(message));
        Assert.Empty(Server.RequestsTo(SetFromAddressPath));
        // The check ends without a request, so saving has to stay possible for a corrected
        // address.
        Assert.True(panel.confirmButton!.Interactable);
    }

    [Fact]
    public void TheBackendsReasonFollowsTheFailureToast()
    {
        TapAndSettle("TopupButton");
        Server.Answer(SetFromAddressPath, 400, "{\"error\":\"That is the deposit address. Enter the wallet you send from.\"}");
        // The blanks around the address, as a paste may bring along, must be gone from the sent
        // field checked below.
        Driver.Type("UserWallet", " " + UserWallet + " ");
        var before = Toasts.Count;

        Driver.Tap("Save address");
        SettleReply("Adding user wallet address request completed");

        Assert.Equal(UserWallet, Server.RequestsTo(SetFromAddressPath).Single().Field("address"));
        Assert.Equal(
            ["Something went wrong", "That is the deposit address. Enter the wallet you send from."],
            Toasts.Skip(before).Select(t => t.Text));
    }
}

public sealed class TopupBeforeTheFirstFetchTests(MainSceneIdentity identity) : MainSceneTest(identity)
{
    /// <summary>
    /// With the first read failed there is no account to tell whether a wallet is registered, so
    /// the panel has to keep the deposit address, its code and the copy button hidden.
    /// </summary>
    protected override bool FirstReadFails => true;

    [Fact]
    public void WithoutAccountDataThePanelKeepsItsFirstRegistrationLook()
    {
        TapAndSettle("TopupButton");
        var panel = Component<TopupPanel>();

        Assert.Null(Hub.UserData);
        Assert.True(panel.userWalletInput!.Interactable);
        Assert.False(Driver.IsVisible("Copy address"));
        Assert.False(Driver.IsVisible("EditButton"));
        Assert.False(panel.depositAddress!.GameObject.ActiveSelf);
        Assert.False(panel.depositQr!.GameObject.ActiveSelf);
        Assert.True(Driver.IsVisible(panel.addWalletWarning!.Text));
    }
}
