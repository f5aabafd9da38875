/*
 * Drives both account forms from the keyboard alone and checks that Enter in the last field
 * submits. Each test types into a fresh app against the shared identity service, then waits for
 * the screen that a successful submit leads to.
 */
using App.Account;
using App.Shell;
using App.Tests.Account.Support;
using Engine.UI;

namespace App.Tests.Account;

// Enter in the last field of the sign-up or the sign-in form submits it, as its button does.
public sealed class EnterSubmitsTests(IdentityServiceHost service) : IClassFixture<IdentityServiceHost>, IDisposable
{
    private readonly AppHarness _app = new(service);

    public void Dispose() => _app.Dispose();

    [Fact]
    public void EnterInTheConfirmationFieldCreatesTheAccount()
    {
        _app.StartAtSignUp();
        _app.Driver.Type("you@example.com", AppHarness.NewEmail());
        // Tab moves the focus on, so the next Type needs no field name.
        _app.Driver.Press(Key.Tab);
        _app.Driver.Type(AppHarness.Password);
        _app.Driver.Press(Key.Tab);
        _app.Driver.Type(AppHarness.Password);
        _app.Driver.Press(Key.Enter);

        _app.Settle(() => _app.Top is EmailVerificationUI, "the verification screen");
    }

    [Fact]
    public async Task EnterInThePasswordFieldSignsIn()
    {
        var email = await _app.SeedAccountAsync(verified: true);
        var screen = _app.StartAtSignUp();
        screen.B_LoginTab();
        _app.Driver.Step();
        _app.Driver.Type("you@example.com", email);
        // Enter in the address field, which is not the last, must not sign in: the client still
        // has no user.
        _app.Driver.Press(Key.Enter);
        Assert.Null(_app.Client.user);

        _app.Driver.Type("Your password", AppHarness.Password);
        _app.Driver.Press(Key.Enter);

        _app.Settle(() => _app.SceneName == Constants.SceneName.Main, "the main scene");
    }
}
