/*
 * Walks through the password reset from the sign-in form: opening the reset form, sending the
 * request, reading the toast and returning. Toasts accumulate in the harness, so the tests wait
 * for the count to grow and then look at the latest one. What the user must not learn, whether an
 * address has an account, is checked at the service through its pending reset codes. Most tests
 * begin with StartAtSignIn, and SubmitSignIn retries a password in the form.
 */
using App.Account;
using App.Session;
using App.Shell;
using App.Tests.Account.Support;
using Engine.UI;
using Identity;

namespace App.Tests.Account;

/// <summary>
/// The service outlives the single test, so tests use new addresses to keep codes and request
/// limits apart.
/// </summary>
public sealed class ForgotPasswordTests(IdentityServiceHost service) : IClassFixture<IdentityServiceHost>, IDisposable
{
    private const string NewPassword = "Fresh$tart9";
    private readonly AppHarness _app = new(service);

    public void Dispose() => _app.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task TheSameToastAnswersAnAddressWithOrWithoutAnAccountAndTheSignInFormComesBack(bool hasAccount)
    {
        var email = hasAccount ? await _app.SeedAccountAsync(verified: true) : AppHarness.NewEmail();
        var screen = StartAtSignIn();
        _app.Driver.Type("EmailInput", email);

        _app.Driver.Tap("Forgot password?");
        Assert.True(_app.Driver.IsVisible("ResetForm"));
        Assert.False(_app.Driver.IsVisible("LoginForm"));
        // The address typed for signing in is carried into the reset form, and below it is still
        // there on return.
        Assert.Equal(email, screen.ResetEmailInput!.Text);
        _app.Driver.Tap("Send reset link");
        _app.Settle(() => _app.Toasts.Count > 0, "the answer");

        Assert.Equal([FirebaseHandler.PasswordResetSentMessage], _app.Toasts);
        Assert.True(_app.Driver.IsVisible("LoginForm"));
        Assert.False(_app.Driver.IsVisible("ResetForm"));
        Assert.Equal(email, screen.LoginEmailInput!.Text);
        // Only the service shows the difference: one pending code for a real account, none for an
        // unknown address, behind the same toast.
        Assert.Equal(hasAccount ? 1 : 0, (await service.PendingResetCodesAsync(email)).Count);
    }

    [Fact]
    public async Task TheMailedCodeLetsTheUserSignInWithTheNewPasswordAndNotTheOld()
    {
        var email = await _app.SeedAccountAsync(verified: true);
        StartAtSignIn();
        _app.Driver.Tap("Forgot password?");
        _app.Driver.Type("EmailInput", email);
        _app.Driver.Tap("Send reset link");
        _app.Settle(() => _app.Toasts.Count > 0, "the answer");
        // A separate kit with its own folder redeems the code, as another device would, leaving
        // the app's own session state alone.
        using (var kit = new IdentityAuth(_app.IdentityOptions(IdentityServiceHost.ApiKey, TestFolders.Create())))
        {
            // Assert.Single also returns the code, so the test fails here if the request stored
            // none or several.
            await kit.ConfirmPasswordResetAsync(Assert.Single(await service.PendingResetCodesAsync(email)), NewPassword);
        }

        SubmitSignIn(AppHarness.Password);
        // The first toast is the answer to the reset request, so the refusal is the second.
        _app.Settle(() => _app.Toasts.Count > 1, "the refusal");
        Assert.StartsWith("Signing in : ", _app.Toasts[^1]);

        SubmitSignIn(NewPassword);
        _app.Settle(() => _app.SceneName == Constants.SceneName.Main, "the main scene");
        Assert.Equal(email, _app.Client.user!.Email);
    }

    /// <summary>
    /// Blank input, spaces included, gets one message and malformed input the other.
    /// </summary>
    [Theory]
    [InlineData("", "Please enter email address to proceed")]
    [InlineData("   ", "Please enter email address to proceed")]
    [InlineData("not-an-address", "Please enter a valid email address")]
    [InlineData("two@@example.com", "Please enter a valid email address")]
    public void ABadAddressIsRefusedBeforeAnyRequestAndTheFormStays(string typed, string toast)
    {
        var screen = StartAtSignIn();
        _app.Driver.Tap("Forgot password?");
        _app.Driver.Type("EmailInput", typed);

        _app.Driver.Tap("Send reset link");
        // Gives a wrongly started request time to show itself in the log before its absence is
        // asserted.
        _app.Driver.StepFor(0.2);

        Assert.Equal([toast], _app.Toasts);
        Assert.True(_app.Driver.IsVisible("ResetForm"));
        Assert.DoesNotContain("Asking for a password reset mail", _app.Infos);
        Assert.True(screen.resetGoButton!.Interactable);
    }

    [Fact]
    public void ASecondRequestWithinHalfAMinuteIsRefusedAndTheFormStays()
    {
        var email = AppHarness.NewEmail();
        var screen = StartAtSignIn();
        _app.Driver.Type("EmailInput", email);
        // The first request succeeds and returns to the sign-in form, which is why the link is
        // tapped again; the second is refused.
        for (var request = 0; request < 2; request++)
        {
            // The form is pre-filled from the sign-in form each time.
            _app.Driver.Tap("Forgot password?");
            _app.Driver.Tap("Send reset link");
            // Round 0 waits for a first toast and round 1 for a second, so the earlier answer is
            // not mistaken for the new one.
            _app.Settle(() => _app.Toasts.Count > request, "the answer");
        }

        Assert.Equal("Sending the reset link : Too many attempts. Please try again later.", _app.Toasts[^1]);
        Assert.True(_app.Driver.IsVisible("ResetForm"));
        // The button must be usable again after a refusal, so the user can retry.
        Assert.True(screen.resetGoButton!.Interactable);
    }

    [Fact]
    public void EnterInTheAddressFieldSendsAsTheButtonDoes()
    {
        var email = AppHarness.NewEmail();
        StartAtSignIn();
        _app.Driver.Tap("Forgot password?");
        _app.Driver.Type("EmailInput", email);

        // Enter replaces the tap on the send button; the expected result is the same.
        _app.Driver.Press(Key.Enter);
        _app.Settle(() => _app.Toasts.Count > 0, "the answer");

        Assert.Equal([FirebaseHandler.PasswordResetSentMessage], _app.Toasts);
        Assert.True(_app.Driver.IsVisible("LoginForm"));
    }

    [Fact]
    public void BackToSignInAndTheTabsLeaveTheResetForm()
    {
        StartAtSignIn();
        _app.Driver.Tap("Forgot password?");

        _app.Driver.Tap("Back to sign in");
        Assert.True(_app.Driver.IsVisible("LoginForm"));
        Assert.False(_app.Driver.IsVisible("ResetForm"));

        _app.Driver.Tap("Forgot password?");
        // Leaving by a tab must hide the reset form as well as show the chosen one.
        _app.Driver.Tap("SignupTab");
        Assert.True(_app.Driver.IsVisible("SignupForm"));
        Assert.False(_app.Driver.IsVisible("ResetForm"));
        Assert.False(_app.Driver.IsVisible("Send reset link"));
    }

    // A new install opens on the sign-up form.
    private SignUpUI StartAtSignIn()
    {
        var screen = _app.StartAtSignUp();
        _app.Driver.Tap("LoginTab");
        return screen;
    }

    /// <summary>
    /// Expects the sign-in form to be showing with its address already filled in; only the password
    /// is replaced.
    /// </summary>
    private void SubmitSignIn(string password)
    {
        _app.Driver.Tap("PasswordInput");
        // Selects what an earlier attempt left, so the new password replaces it instead of being
        // appended.
        _app.Driver.Press(Key.A, KeyModifiers.Control);
        _app.Driver.Type(password);
        _app.Driver.Tap("LoginGoButton");
    }
}
