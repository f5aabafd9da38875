/*
 * Checks which input the sign-up and sign-in forms refuse, which message the user then sees, and
 * that valid input goes through to the identity service. The form tests start at the sign-up form,
 * fill fields through TypeInto, tap the form's button and read the harness's toasts and info log;
 * the line break test calls the handler directly. xUnit builds a new instance, and so a new
 * harness, for each test case, while the service is shared by the class.
 */
using App.Account;
using App.Session;
using App.Tests.Account.Support;
using Engine.UI;

namespace App.Tests.Account;

// Typed into the forms and submitted with the buttons, as a user would; a refused input never reaches the service.
public sealed class ValidationTests(IdentityServiceHost service) : IClassFixture<IdentityServiceHost>, IDisposable
{
    private const string EmailMissing = "Please enter email address to proceed";
    private const string PasswordMissing = "Please enter password to proceed";
    private const string ConfirmMissing = "Please enter confirm password to proceed";
    private const string EmailInvalid = "Please enter a valid email address";
    private const string Mismatch = "Please ensure both passwords match";
    /// <summary>
    /// Taken from the app's own constant, so the expected text follows its wording, while the texts
    /// above are pinned here.
    /// </summary>
    private const string Rule = FirebaseHandler.PasswordRuleMessage;

    private readonly AppHarness _app = new(service);

    public void Dispose() => _app.Dispose();

    /// <summary>
    /// Just the first failure is reported, even when a row breaks several rules: three empty fields
    /// give EmailMissing, and "not-an-address" with the differing passwords "Secret1!" and
    /// "Other2?" gives EmailInvalid, not Mismatch. An address of three spaces counts as malformed,
    /// not as missing.
    /// </summary>
    [Theory]
    [InlineData("", "Secret1!", "Secret1!", EmailMissing)]
    [InlineData("", "", "", EmailMissing)]
    [InlineData("asha@example.com", "", "Secret1!", PasswordMissing)]
    [InlineData("asha@example.com", "Secret1!", "", ConfirmMissing)]
    [InlineData("   ", "Secret1!", "Secret1!", EmailInvalid)]
    [InlineData("asha@example", "Secret1!", "Secret1!", EmailInvalid)]
    [InlineData("asha example@mail.com", "Secret1!", "Secret1!", EmailInvalid)]
    [InlineData("asha@home@mail.com", "Secret1!", "Secret1!", EmailInvalid)]
    [InlineData("@mail.com", "Secret1!", "Secret1!", EmailInvalid)]
    [InlineData("asha@example.com ", "Secret1!", "Secret1!", EmailInvalid)]
    [InlineData("not-an-address", "Secret1!", "Other2?", EmailInvalid)]
    [InlineData("asha@example.com", "Secret12", "Secret12", Rule)]
    [InlineData("asha@example.com", "Secr#t12!", "Secr#t12!", Rule)]
    [InlineData("asha@example.com", "Secret 1!", "Secret 1!", Rule)]
    [InlineData("asha@example.com", "Sécret1!", "Sécret1!", Rule)]
    [InlineData("asha@example.com", "Se1!a", "Se1!a", Rule)]
    [InlineData("asha@example.com", "123456!", "123456!", Rule)]
    [InlineData("asha@example.com", "Secret!!", "Secret!!", Rule)]
    [InlineData("asha@example.com", "Secret1!", "Secret1?", Mismatch)]
    [InlineData("asha@example.com", "Secret1!", "secret1!", Mismatch)]
    public void SignUpRefusesTheFirstFailingCheck(string email, string password, string confirm, string toast)
    {
        _app.StartAtSignUp();

        TypeInto("SignupForm/EmailInput", email);
        TypeInto("SignupForm/PasswordInput", password);
        TypeInto("SignupForm/ConfirmPasswordInput", confirm);
        _app.Driver.Tap("SignupGoButton");

        Assert.Equal([toast], _app.Toasts);
        // The password rule's toast stays for 5 seconds, the other refusals for the default time.
        Assert.Equal(toast == Rule ? 5f : Toast.DefaultSeconds, _app.Driver.Toasts[0].Seconds);
        // A sign-up that passes the checks logs this entry, as ValidInputReachesTheService shows,
        // so its absence means the input was stopped before that.
        Assert.DoesNotContain("Signing up", _app.Infos);
        AssertButtonsEnabled();
    }

    /// <summary>
    /// A missing password is reported before a malformed address: "asha@example" gives
    /// PasswordMissing with no password and EmailInvalid with "Secret1!".
    /// </summary>
    [Theory]
    [InlineData("", "Secret1!", EmailMissing)]
    [InlineData("asha@example.com", "", PasswordMissing)]
    [InlineData("asha@example", "", PasswordMissing)]
    [InlineData("asha@example", "Secret1!", EmailInvalid)]
    [InlineData("asha@example.com", "password1", Rule)]
    [InlineData("asha@example.com", "Pass-word1!", Rule)]
    public void SignInRefusesTheFirstFailingCheck(string email, string password, string toast)
    {
        _app.StartAtSignUp();
        _app.Driver.Tap("LoginTab");

        TypeInto("LoginForm/EmailInput", email);
        TypeInto("LoginForm/PasswordInput", password);
        _app.Driver.Tap("LoginGoButton");

        Assert.Equal([toast], _app.Toasts);
        Assert.Equal(toast == Rule ? 5f : Toast.DefaultSeconds, _app.Driver.Toasts[0].Seconds);
        Assert.DoesNotContain("Signing in", _app.Infos);
        AssertButtonsEnabled();
    }

    /// <summary>
    /// The second password, "aaaaa1&amp;", has seven characters and no upper-case letter, and the
    /// rule must accept both.
    /// </summary>
    [Theory]
    [InlineData("first.last@mail.example.co.in", "Ab1@$!%*?&")]
    [InlineData("a@b.c", "aaaaa1&")]
    public void ValidInputReachesTheService(string email, string password)
    {
        _app.StartAtSignUp();

        TypeInto("SignupForm/EmailInput", email);
        TypeInto("SignupForm/PasswordInput", password);
        TypeInto("SignupForm/ConfirmPasswordInput", password);
        _app.Driver.Tap("SignupGoButton");
        // An error ends the wait too, because the assertions below need the input to get past the
        // checks, not the service to accept it.
        _app.Settle(() => _app.Infos.Contains("Signing up success") || _app.Errors.Any(), "the sign-up reply");

        Assert.DoesNotContain(_app.Toasts, t => t.StartsWith("Please", StringComparison.Ordinal));
        Assert.Contains("Signing up", _app.Infos);
    }

    // A field takes no line break, but a pasted or programmatic text can end with one, which "$" would let through.
    [Theory]
    [InlineData("asha@example.com\n", "Secret1!", EmailInvalid)]
    [InlineData("asha@example.com", "Secret1!\n", Rule)]
    public void ATrailingLineBreakFailsTheRule(string email, string password, string toast)
    {
        _app.StartAtSignUp();
        var failed = 0;

        // The first callback is the refusal, the second the success. Nothing is awaited, so the
        // refusal must arrive before SignUp returns.
        MainHandler.Instance.SignUp(email, password, password, () => failed++, () => Assert.Fail("accepted"));

        Assert.Equal(1, failed);
        Assert.Equal([toast], _app.Toasts);
    }

    private void TypeInto(string path, string text)
    {
        var input = Field(path);
        if (text.Length > 0)
        {
            // Only the shown form's fields can be found, so the field's own name is enough for the tap.
            _app.Driver.Type(path.Split('/')[1], text);
        }

        Assert.Equal(text, input.Text);
    }

    /// <summary>
    /// Splits "SignupForm/EmailInput" into form and field and searches inside that form, since both
    /// forms have an EmailInput and a PasswordInput.
    /// </summary>
    private TextInput Field(string path)
    {
        var parts = path.Split('/');
        return _app.Driver.Get(parts[0]).Find(parts[1])!.GetComponent<TextInput>()!;
    }

    /// <summary>
    /// A refusal must leave the user able to try again or change tabs. The cast also fails the test
    /// if another screen has come to the top.
    /// </summary>
    private void AssertButtonsEnabled()
    {
        var screen = (SignUpUI)_app.Top!;
        Assert.All(new[] { screen.signupTabButton, screen.signupGoButton, screen.loginGoButton, screen.loginTabButton }, b => Assert.True(b!.Interactable));
    }
}
