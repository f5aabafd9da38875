/*
 * Plays the sign-up and sign-in forms against the local identity service, from a new account
 * reaching the main scene to refusals, a failed mail and a change of user. A test seeds the
 * accounts it needs, starts at the sign-up screen or from a restored session, submits a form
 * through one of the two helpers and lets Settle run frames until the outcome shows. Settle does
 * not move the manual clock, so whatever waits for time to pass needs StepFor as well. The network
 * gate holds or refuses requests, which makes the moments in between something a test can look at.
 */
using App.Account;
using App.Session;
using App.Shell;
using App.Tests.Account.Support;
using Identity;
using Engine.UI;

namespace App.Tests.Account;

/// <summary>
/// Each test has an app and a data folder of its own, but the accounts live on in the service that
/// the class shares, so addresses are freshly generated.
/// </summary>
public sealed class SignUpFlowTests(IdentityServiceHost service) : IClassFixture<IdentityServiceHost>, IDisposable
{
    private readonly AppHarness _app = new(service);

    public void Dispose() => _app.Dispose();

    [Fact]
    public async Task ANewAccountIsVerifiedAndEntersTheMainSceneWithinOneCheck()
    {
        var email = AppHarness.NewEmail();
        _app.StartAtSignUp();

        SubmitSignUp(email, AppHarness.Password);
        // The screen and the success line can come in either order; waiting for both means the
        // send time has been settled before it is compared.
        _app.Settle(() => _app.Top is EmailVerificationUI && _app.Infos.Contains("Sending verification email success"), "the verification screen");

        // The address the link went to is on the screen, and the send was recorded once, by whichever came first.
        Assert.True(_app.Driver.IsVisible(email));
        Assert.True(_app.KeyValues.TryLoad(MainHandler.VerificationTimeKey, out var recorded));
        Assert.Equal(recorded, MainHandler.Instance.LastVerificationSendTime);
        Assert.False(_app.Client.needSetVerificationTime);
        Assert.Equal(email, _app.Client.user!.Email);

        await service.VerifyAsync(email);
        // Just over a second lets one check fall due. Settle then waits for the reply without
        // moving the clock, so no second check comes due and the count of one is exact.
        _app.Driver.StepFor(1.05);
        _app.Settle(() => _app.SceneName == Constants.SceneName.Main, "the main scene");

        Assert.Equal(1, _app.Count("Checking email verification status"));
        Assert.Contains("Checking email verification status success : True", _app.Infos);
    }

    // The sign-in event is held back until the first link is on its way (and held there), so the routing step
    // records the send time; the send's success, three seconds later, must not record it again.
    [Fact]
    public void TheFirstSendIsRecordedOnceWhenTheRoutingComesDuringIt()
    {
        using var eventHeld = new ManualResetEventSlim();
        // Stays off during the start, so the first state events pass; it is read on the thread
        // that raises the event, hence the volatile access.
        var armed = false;
        _app.Start();
        IdentityAuth.DefaultInstance.StateChanged += (_, _) =>
        {
            if (Volatile.Read(ref armed))
            {
                Assert.True(eventHeld.Wait(TimeSpan.FromSeconds(20)));
            }
        };
        _app.Driver.StepFor(2.0);
        _app.Settle(() => _app.Top is SignUpUI, "the sign-up screen");

        // Holds the mail request alone; the sign-up before it must get through to give a user.
        _app.Network.Hold(IsVerificationSend);
        Volatile.Write(ref armed, true);
        SubmitSignUp(AppHarness.NewEmail(), AppHarness.Password);
        _app.SettleOnLog("Sending verification email");
        Assert.True(_app.Client.needSetVerificationTime);
        eventHeld.Set();
        _app.Settle(() => _app.Top is EmailVerificationUI, "the verification screen");

        var recorded = MainHandler.Instance.LastVerificationSendTime;
        Assert.Equal(_app.TrustedClock.Now, recorded);
        Assert.False(_app.Client.needSetVerificationTime);

        // Moves the clock away from the recorded time: a second recording at the success would be
        // three seconds later and fail both comparisons.
        _app.Driver.StepFor(3);
        _app.Network.Release();
        _app.SettleOnLog("Sending verification email success");

        Assert.Equal(recorded, MainHandler.Instance.LastVerificationSendTime);
        Assert.Equal(recorded, _app.KeyValues.Load(MainHandler.VerificationTimeKey, DateTime.MinValue));
    }

    [Fact]
    public void ASignUpWhoseEmailCannotBeSentStillShowsTheVerificationScreen()
    {
        _app.Network.Refuse = IsVerificationSend;
        _app.StartAtSignUp();

        SubmitSignUp(AppHarness.NewEmail(), AppHarness.Password);
        _app.Settle(() => _app.Top is EmailVerificationUI && _app.Toasts.Contains("Cannot send email. Please try again later"), "the failed send");

        Assert.Contains(_app.Errors, e => e.StartsWith("Sending verification email : ", StringComparison.Ordinal));
        // The flag is cleared although no mail went out, so a failed send leaves no recording
        // pending.
        Assert.False(_app.Client.needSetVerificationTime);
        Assert.DoesNotContain("Sending verification email success", _app.Infos);
    }

    [Fact]
    public async Task AnAddressInUseIsRefusedWithTheServicesSentenceAndTheButtonsComeBack()
    {
        var email = await _app.SeedAccountAsync(verified: false);
        var screen = _app.StartAtSignUp();

        SubmitSignUp(email, AppHarness.Password);
        _app.Settle(() => _app.Toasts.Count > 0, "the refusal");

        Assert.Equal(["Signing up : The email address is already in use by another account."], _app.Toasts);
        Assert.Contains("Signing up : The email address is already in use by another account.", _app.Errors);
        Assert.Same(screen, _app.Top);
        AssertButtons(screen, enabled: true);
    }

    [Fact]
    public async Task AWrongPasswordIsRefusedAtSignIn()
    {
        var email = await _app.SeedAccountAsync(verified: true);
        var screen = _app.StartAtSignUp();

        SubmitSignIn(email, "Wrong1!x");
        _app.Settle(() => _app.Toasts.Count > 0, "the refusal");

        var toast = Assert.Single(_app.Toasts);
        Assert.StartsWith("Signing in : ", toast);
        // The sentence after the prefix is the service's own, so the test asks only that there is
        // one.
        Assert.True(toast.Length > "Signing in : ".Length);
        Assert.Equal(Constants.SceneName.Authentication, _app.SceneName);
        AssertButtons(screen, enabled: true);
    }

    // From the submit to the callback neither tab can be switched nor a form sent again; both callbacks give the
    // buttons back. The gate holds the request, so "while it runs" is a state the test can look at.
    [Fact]
    public async Task ButtonsStayDisabledWhileARequestRunsAndComeBackAfterSuccessOrFailure()
    {
        var email = await _app.SeedAccountAsync(verified: false);
        var screen = _app.StartAtSignUp();

        _app.Network.Hold();
        SubmitSignIn(email, "Wrong1!x");
        _app.Driver.StepFor(0.5);
        AssertButtons(screen, enabled: false);
        // A tap on the disabled tab must change nothing, so the sign-in form stays in view.
        _app.Driver.Tap("SignupTab");
        Assert.True(_app.Driver.IsVisible("LoginForm"));

        _app.Network.Release();
        _app.Settle(() => _app.Toasts.Count > 0, "the refusal");
        AssertButtons(screen, enabled: true);

        _app.Network.Hold();
        _app.Driver.Tap("PasswordInput");
        // The refused password is still in the field; selecting it first makes the typing replace
        // it instead of adding to it.
        _app.Driver.Press(Key.A, KeyModifiers.Control);
        _app.Driver.Type(AppHarness.Password);
        Assert.Equal(AppHarness.Password, screen.LoginPasswordInput!.Text);
        _app.Driver.Tap("LoginGoButton");
        _app.Driver.StepFor(0.5);
        AssertButtons(screen, enabled: false);

        _app.Network.Release();
        _app.Settle(() => _app.Toasts.Contains("SignIn completed"), "the sign-in");
        AssertButtons(screen, enabled: true);
        _app.Settle(() => _app.Top is EmailVerificationUI, "the verification screen");
        Assert.Equal(email, _app.Client.user!.Email);
    }

    // Back signs out; the sign-out's routing step finds the sign-up screen still on the stack and adds no second one.
    [Fact]
    public void BackFromTheVerificationScreenReturnsToTheSameSignUpScreen()
    {
        var signUp = _app.StartAtSignUp();
        SubmitSignUp(AppHarness.NewEmail(), AppHarness.Password);
        _app.Settle(() => _app.Top is EmailVerificationUI && _app.Infos.Contains("Sending verification email success"), "the verification screen");

        _app.Driver.Tap("CancelButton");
        // Waits for the line about the ignored push, as proof that the routing step has run;
        // checked earlier, the stack could look right merely because nothing had been pushed yet.
        _app.Settle(() => _app.Logs.Lines.Any(l => l.Message == "Screen UI-SignUp already exists in the stack. Ignoring push request."), "the sign-out's routing step");

        Assert.Same(signUp, _app.Top);
        Assert.Null(_app.Client.auth!.CurrentUser);
        // Looks among the siblings for a second live sign-up screen, which the identity check
        // above would miss if it lay lower in the stack.
        Assert.Single(signUp.GameObject.Parent!.Children, c => c.GetComponent<SignUpUI>() is not null && !c.IsDestroyed);
    }

    // After a sign-out the same device signs in with another account; the routing follows the new account.
    [Fact]
    public async Task SigningOutAndInAsSomeoneElseFollowsTheNewAccount()
    {
        var first = await _app.SeedSignedInAsync(verified: false);
        // Made in another folder, so that the first user's session stays the one the app restores.
        var second = await _app.SeedAccountAsync(verified: true);
        _app.StartAndRoute(() => _app.Top is EmailVerificationUI, "the verification screen");
        Assert.Equal(first, _app.Client.user!.Email);

        _app.Driver.Tap("CancelButton");
        _app.Settle(() => _app.Top is SignUpUI, "the sign-up screen");
        SubmitSignIn(second, AppHarness.Password);
        _app.Settle(() => _app.SceneName == Constants.SceneName.Main, "the main scene");

        Assert.Equal(second, _app.Client.user!.Email);
    }

    private void SubmitSignUp(string email, string password)
    {
        _app.Driver.Type("EmailInput", email);
        _app.Driver.Type("PasswordInput", password);
        _app.Driver.Type("ConfirmPasswordInput", password);
        _app.Driver.Tap("SignupGoButton");
    }

    /// <summary>
    /// Switches the tab first, because the field names are the same as on the sign-up form, which
    /// is the one shown at the start.
    /// </summary>
    private void SubmitSignIn(string email, string password)
    {
        _app.Driver.Tap("LoginTab");
        _app.Driver.Type("EmailInput", email);
        _app.Driver.Type("PasswordInput", password);
        _app.Driver.Tap("LoginGoButton");
    }

    /// <summary>
    /// Looks at the end of the path, so the host and the query play no part.
    /// </summary>
    private static bool IsVerificationSend(HttpRequestMessage request) =>
        request.RequestUri!.AbsolutePath.EndsWith("accounts:sendOobCode", StringComparison.Ordinal);

    /// <summary>
    /// Covers both tabs and both submit buttons, including the one on the form not in view, since
    /// the four are expected to switch together.
    /// </summary>
    private static void AssertButtons(SignUpUI screen, bool enabled) =>
        Assert.All(
            new[] { screen.signupTabButton, screen.signupGoButton, screen.loginGoButton, screen.loginTabButton },
            b => Assert.Equal(enabled, b!.Interactable));
}
