/*
 * Drives the verification screen of a signed-in, unverified user: the 30-second resend wait, the
 * automatic checks, the button that checks at once, and leaving by the back key. Each test seeds
 * the session first, may record an earlier send, and only then starts the app through
 * ArriveAtTheScreen. After that it steps the clock for timed behaviour and settles on a condition
 * for the service's replies. Results are read from the button label, the toasts and the log.
 */
using System.Text.RegularExpressions;
using App.Account;
using App.Session;
using App.Shell;
using App.Tests.Account.Support;
using Engine.Services;
using Engine.UI;

namespace App.Tests.Account;

// The screen of a signed-in user whose address is not verified yet: the resend wait counted on the trusted
// clock from the persisted send time, the periodic check, back.
public sealed partial class VerificationScreenTests(IdentityServiceHost service) : IClassFixture<IdentityServiceHost>, IDisposable
{
    private const string ResendLabel = "Resend verification link";
    /// <summary>
    /// The result entries begin with this same text, so counting checks relies on Count matching
    /// whole entries.
    /// </summary>
    private const string Check = "Checking email verification status";

    private AppHarness _app = new(service);

    public void Dispose() => _app.Dispose();

    [Fact]
    public async Task TheResendWaitCountsDownFromTheLastSend()
    {
        await _app.SeedSignedInAsync(verified: false);

        // Sent by an earlier run of this boot 10 seconds before the push, which comes when the splash wait ends.
        var pushAt = 2.0 + (2.0 / 60);
        // The splash takes 2 seconds and two frames of 1/60 second, about 2.03 in all. A send
        // recorded 7.97 seconds before the start is therefore 10 seconds old at the push, leaving
        // 20 of the 30 seconds.
        RecordSendBeforeStart(TimeSpan.FromSeconds(10 - pushAt));
        var screen = ArriveAtTheScreen();

        var first = Seconds();
        Assert.InRange(first, 19, 20);
        _app.Driver.Tap("ResendButton");
        Assert.Equal(["Please wait " + first + " seconds"], _app.Toasts);

        // The label shows the value taken before the last 2-second wait.
        _app.Driver.StepFor(2.0);
        Assert.Equal(first, Seconds());
        _app.Driver.StepFor(2.0);
        Assert.Equal(first - 2, Seconds());
        _app.Driver.StepFor(2.0);
        Assert.Equal(first - 4, Seconds());
        // The field is one step ahead of the label: from 20, after 6 seconds the label reads 16
        // while the field already holds 14.
        Assert.Equal(first - 6, screen.verificationRemain);

        // Makes 24 seconds in all, past the 20 that were left, so the label must have dropped its
        // number.
        _app.Driver.StepFor(18);
        Assert.Equal(ResendLabel, Label());
        Assert.True(screen.verificationRemain <= 0);
        Assert.Single(_app.Toasts);
    }

    [Fact]
    public async Task WithNoSendRecordedAResendGoesAtOnceAndRestartsTheWaitAt30()
    {
        await _app.SeedSignedInAsync(verified: false, mailed: false);
        var screen = ArriveAtTheScreen();
        Assert.Equal(ResendLabel, Label());

        // Holding the request keeps the send in progress, so the disabled buttons can be observed
        // before the reply arrives.
        _app.Network.Hold();
        _app.Driver.Tap("ResendButton");
        Assert.All(Buttons(screen), b => Assert.False(b.Interactable));
        _app.Network.Release();
        _app.SettleOnLog("Sending verification email success");

        Assert.Equal(30, Seconds());
        Assert.All(Buttons(screen), b => Assert.True(b.Interactable));
        Assert.Empty(_app.Toasts);
        // Exact equality works because the clock has not moved between the recording of the send
        // and this line.
        Assert.Equal(_app.TrustedClock.Now, MainHandler.Instance.LastVerificationSendTime);
    }

    // A new account's first link may still be on its way when the routing shows the screen; its send is recorded
    // afterwards, and the screen's wait starts then rather than at the next push.
    [Fact]
    public async Task ASendRecordedWhileTheScreenIsShownStartsItsWait()
    {
        await _app.SeedSignedInAsync(verified: false, mailed: false);
        var screen = ArriveAtTheScreen();
        Assert.Equal(ResendLabel, Label());

        _app.Driver.StepFor(1.0);
        // Records a send without a tap on the screen; a single step must then be enough for the
        // label to show the full wait.
        MainHandler.Instance.SetVerificationTime();
        _app.Driver.Step();

        Assert.Equal(30, Seconds());
        _app.Driver.Tap("ResendButton");
        Assert.Equal(["Please wait 30 seconds"], _app.Toasts);
        Assert.Equal(30, screen.verificationRemain);
    }

    [Fact]
    public async Task AFailedResendOnlyGivesTheButtonsBack()
    {
        await _app.SeedSignedInAsync(verified: false);
        var screen = ArriveAtTheScreen();
        // Cut off only after arrival, so that seeding and routing still have the service and just
        // the resend fails.
        _app.Network.Offline = true;

        _app.Driver.Tap("ResendButton");
        _app.Settle(() => _app.Errors.Any(e => e.StartsWith("Sending verification email : ", StringComparison.Ordinal)), "the failed send");

        Assert.All(Buttons(screen), b => Assert.True(b.Interactable));
        Assert.Empty(_app.Toasts);
        Assert.Equal(ResendLabel, Label());
        // MinValue is what is read when no send is recorded. A failed send must leave it so, or
        // the user would have to wait for a mail that never went out.
        Assert.Equal(DateTime.MinValue, MainHandler.Instance.LastVerificationSendTime);
    }

    [Fact]
    public async Task ChecksStartASecondAfterThePushAndSixSecondsAfterANotVerifiedAnswer()
    {
        await _app.SeedSignedInAsync(verified: false);
        ArriveAtTheScreen();

        // Each delay is bracketed: no check at 0.95 seconds, one at 1.05; after an answer none at
        // 5.9, one at 6.05.
        _app.Driver.StepFor(0.95);
        Assert.Equal(0, _app.Count(Check));
        _app.Driver.StepFor(0.1);
        Assert.Equal(1, _app.Count(Check));
        // The 6-second pause runs from the answer, not from the request, so the answer must be in
        // before the clock is stepped again.
        _app.SettleOnLog(Check + " success : False");

        _app.Driver.StepFor(5.9);
        Assert.Equal(1, _app.Count(Check));
        _app.Driver.StepFor(0.15);
        Assert.Equal(2, _app.Count(Check));
        _app.Settle(() => _app.Count(Check + " success : False") == 2, "the second answer");

        // A failed check keeps the 6-second pause of the last answer.
        _app.Network.Offline = true;
        _app.Driver.StepFor(6.05);
        Assert.Equal(3, _app.Count(Check));
        _app.Settle(() => FailedChecks() == 1, "the failed check");
        _app.Driver.StepFor(5.9);
        Assert.Equal(3, _app.Count(Check));
        _app.Driver.StepFor(0.15);
        Assert.Equal(4, _app.Count(Check));
    }

    [Fact]
    public async Task FailedChecksBeforeAnyAnswerAreRepeatedEverySecondUntilTheVerifiedAnswerHandsOver()
    {
        var email = await _app.SeedSignedInAsync(verified: false);
        ArriveAtTheScreen();
        // Set before the first check is due at one second, so that no answer has yet switched the
        // pause to 6 seconds.
        _app.Network.Offline = true;

        _app.Driver.StepFor(1.05);
        _app.Settle(() => FailedChecks() == 1, "the first failed check");
        _app.Driver.StepFor(1.05);
        _app.Settle(() => FailedChecks() == 2, "the second failed check");

        _app.Network.Offline = false;
        // Goes to the service directly rather than through the app's network, and must come before
        // the step so that the third check finds the address verified.
        await service.VerifyAsync(email);
        _app.Driver.StepFor(1.05);
        _app.Settle(() => _app.SceneName == Constants.SceneName.Main, "the main scene");
        Assert.Equal(3, _app.Count(Check));
    }

    [Fact]
    public async Task BackSignsOutAndLeavesForTheSignUpForm()
    {
        await _app.SeedSignedInAsync(verified: false);
        ArriveAtTheScreen();
        // The path is taken while the session exists, because the assertion below needs the name
        // of the file that sign-out removes.
        var sessionFile = Directory.GetFiles(_app.IdentityPath).Single();

        _app.Driver.Press(Key.Escape);
        _app.Settle(() => _app.Top is SignUpUI, "the sign-up screen");

        Assert.Null(_app.Client.auth!.CurrentUser);
        Assert.False(File.Exists(sessionFile));
        Assert.Null(UiManagerScreen<EmailVerificationUI>());
        Assert.True(_app.Driver.IsVisible("SignupForm"));
    }

    [Fact]
    public async Task TheVerifiedButtonChecksAtOnce()
    {
        var email = await _app.SeedSignedInAsync(verified: false);
        ArriveAtTheScreen();

        // Tapped without stepping the clock after arrival, ahead of the first automatic check.
        _app.Driver.Tap("VerifiedButton");
        _app.Settle(() => _app.Toasts.Count > 0, "the answer");
        Assert.Equal(["Your email address is not verified yet"], _app.Toasts);

        await service.VerifyAsync(email);
        _app.Driver.Tap("VerifiedButton");
        _app.Settle(() => _app.SceneName == Constants.SceneName.Main, "the main scene");
    }

    // As an earlier run of this boot would have left it: the send time and the trusted clock's mark beside it.
    private void RecordSendBeforeStart(TimeSpan before)
    {
        var boot = _app.BootAtStart!.Value;
        // Both halves of the mark move back by the same span, so the boot time and the UTC time
        // that have passed since it agree. The rest of the boot reading is kept, which makes it a
        // mark of the same boot. Call this before the app is started, and only with a harness that
        // has a boot reading, as Value throws on null.
        var mark = new TrustedMark(_app.TrustedClock.UtcNow - before, boot with { SinceBoot = boot.SinceBoot - before });
        _app.KeyValues.Save(MainHandler.VerificationTimeKey, _app.TrustedClock.Now - before);
        _app.KeyValues.SaveText(MainHandler.VerificationMarkKey, mark.ToText());
    }

    private EmailVerificationUI ArriveAtTheScreen()
    {
        _app.StartAndRoute(() => _app.Top is EmailVerificationUI, "the verification screen");
        return (EmailVerificationUI)_app.Top!;
    }

    private string Label() => _app.Driver.Get("ResendButton").Find("Caption")!.GetComponent<Label>()!.Text;

    /// <summary>
    /// Reads 20 from "Resend verification link (20)". A label without a number fails the test and
    /// shows its text, so this also asserts that a wait is running.
    /// </summary>
    private int Seconds()
    {
        var match = CountdownLabel().Match(Label());
        Assert.True(match.Success, $"The label reads '{Label()}'.");
        return int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Matches by prefix because the reason for the failure follows it.
    /// </summary>
    private int FailedChecks() => _app.Errors.Count(e => e.StartsWith(Check + " failed : ", StringComparison.Ordinal));

    private static T? UiManagerScreen<T>()
        where T : class => VantryUI.UIManager.Instance?.GetScreen(Constants.UIScreenIds.EmailVerifcation) as T;

    private static Button[] Buttons(EmailVerificationUI screen) =>
        [screen.resendVerificationButton!, screen.cancelButton!, screen.verifiedButton!];

    /// <summary>
    /// Admits a minus sign, so a countdown that ran below zero is read as a number and fails on its
    /// value.
    /// </summary>
    [GeneratedRegex(@"^Resend verification link \((-?\d+)\)$")]
    private static partial Regex CountdownLabel();
}
