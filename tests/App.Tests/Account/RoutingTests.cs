/*
 * Takes the app through a table of sign-in states and checks both where each change leads and
 * exactly which lines the routing step logs on the way. For a row, ArriveAt sets up the state
 * before the change, the log position is noted, Change makes the change, and the routing lines
 * after that position are compared. The state's name ties the table to both switches, and a name
 * without a case there is passed over in silence, so a new row needs a case in each. A separate
 * test opens the shared form by its sign-in id.
 */
using App.Account;
using App.Session;
using App.Shell;
using App.Tests.Account.Support;
using Identity;
using VantryUI;

namespace App.Tests.Account;

// Each change of sign-in state is routed once on the main thread: nobody signed in goes to the sign-up form, an
// unverified user to the verification screen, a verified one to the main scene.
public sealed class RoutingTests(IdentityServiceHost service) : IClassFixture<IdentityServiceHost>, IDisposable
{
    private readonly AppHarness _app = new(service);

    public void Dispose() => _app.Dispose();

    /// <summary>
    /// A row is the state's name, the destination and the routing lines in order. A destination
    /// beginning with "scene " names a scene; otherwise it is the id of the top screen. The "user
    /// is null" line tells whether the client remembered a user, not whether somebody is signed in,
    /// which is why it can read False in a row that ends at the sign-up form.
    /// </summary>
    public static TheoryData<string, string, string[]> Routes => new()
    {
        { "new install", "UI-SignUp", ["user is null : True"] },
        {
            "restored, not verified", "UI-EmailVerification",
            ["user is null : True", "isUserValid : True", "signedIn : True", "user.IsEmailVerified : False"]
        },
        {
            "restored, verified", "scene Main",
            ["user is null : True", "isUserValid : True", "signedIn : True", "user.IsEmailVerified : True"]
        },

        // Signed out while a user is remembered: nobody is signed in, whatever the remembered handle says.
        { "signed out, user remembered", "UI-SignUp", ["user is null : False"] },

        // Someone else signed in than the remembered user: the routing follows the one now signed in.
        {
            "another user signed in", "scene Main",
            ["user is null : False", "isUserValid : True", "signedIn : True", "user.IsEmailVerified : True"]
        },

        // Logged out in the main scene, which has no screen manager: the account scene is loaded first, and the
        // step runs again there.
        { "signed out in the main scene", "UI-SignUp", ["user is null : False", "user is null : False"] },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public async Task EachStateTakesItsRoute(string state, string expected, string[] logLines)
    {
        await ArriveAt(state);
        var step = _app.Logs.Lines.Count;

        await Change(state);
        Func<bool> arrived = expected.StartsWith("scene ", StringComparison.Ordinal)
            ? () => _app.SceneName == expected["scene ".Length..]
            : () => _app.Top?.id?.ToString() == expected;
        _app.Settle(arrived, expected);
        // Half a second of further frames gives a second, unwanted routing step the time to log
        // its lines, which would then break the exact comparison.
        _app.Driver.StepFor(0.5);

        var routingLines = _app.Logs.Lines.Skip(step).Select(l => l.Message).Where(IsRoutingLine).ToArray();
        Assert.Equal(logLines, routingLines);
        if (expected == "UI-SignUp")
        {
            Assert.True(_app.Driver.IsVisible("SignupForm"));
            Assert.False(_app.Driver.IsVisible("LoginForm"));
        }

        if (state == "signed out in the main scene")
        {
            Assert.Equal(Constants.SceneName.Authentication, _app.SceneName);
            Assert.Contains("No screen manager in scene 'Main'; loading Authentication", _app.Infos);
        }
    }

    [Fact]
    public void TheSignInIdOpensTheSameScreenOnTheSignInTab()
    {
        _app.StartAtSignUp();

        // The push is only queued here; the frame after it brings the screen to the top.
        UIManager.Instance!.QueuePush(Constants.UIScreenIds.SignIn);
        _app.Driver.Step();

        var screen = Assert.IsType<SignUpUI>(_app.Top);
        Assert.Equal(Constants.UIScreenIds.SignIn, screen.id);
        Assert.True(screen.loginPopup!.ActiveSelf);
        Assert.True(screen.loginGoButton!.GameObject.ActiveSelf);
        Assert.True(screen.signupButtonMask!.ActiveSelf);
        Assert.False(screen.signupPopup!.ActiveSelf);
        Assert.False(screen.signupGoButton!.GameObject.ActiveSelf);
        Assert.False(screen.loginButtonMask!.ActiveSelf);
        Assert.True(_app.Driver.IsVisible("LoginGoButton"));
    }

    // The state before the change: the first routing step has run.
    private async Task ArriveAt(string state)
    {
        switch (state)
        {
            case "new install":
                return;
            case "restored, not verified":
            case "restored, verified":
                await _app.SeedSignedInAsync(verified: state == "restored, verified");
                return;
            case "signed out, user remembered":
            case "another user signed in":
                // Unverified, so that the run stops at the verification screen with this user
                // remembered by the client.
                await _app.SeedSignedInAsync(verified: false);
                _app.StartAndRoute(() => _app.Top is EmailVerificationUI, "the verification screen");
                return;
            case "signed out in the main scene":
                await _app.SeedSignedInAsync(verified: true);
                _app.StartAndRoute(() => _app.SceneName == Constants.SceneName.Main, "the main scene");
                _app.Driver.StepFor(0.5);
                return;
        }
    }

    private async Task Change(string state)
    {
        switch (state)
        {
            case "new install":
            case "restored, not verified":
            case "restored, verified":
                _app.Start();
                _app.Driver.StepFor(2.0);
                return;
            case "signed out, user remembered":
                MainHandler.Instance.RedoSign();
                return;
            case "another user signed in":
                // Seeding works in a folder of its own, so the session of the user signed in here
                // is left alone until the sign-in below.
                var other = await _app.SeedAccountAsync(verified: true);
                var remembered = _app.Client.user;
                await IdentityAuth.DefaultInstance.SignInWithEmailAndPasswordAsync(other, AppHarness.Password);
                // The client must still hold the old user when the change is routed; otherwise the
                // row would not test a mismatch.
                Assert.Same(remembered, _app.Client.user);
                return;
            case "signed out in the main scene":
                MainHandler.Instance.Logout();
                return;
        }
    }

    /// <summary>
    /// Compares beginnings only, so the True or False after them is left to the caller's
    /// comparison. A routing line with a new beginning must be added here, or the test would not
    /// see it.
    /// </summary>
    private static bool IsRoutingLine(string line) =>
        line.StartsWith("user is null : ", StringComparison.Ordinal)
        || line.StartsWith("isUserValid : ", StringComparison.Ordinal)
        || line.StartsWith("signedIn : ", StringComparison.Ordinal)
        || line.StartsWith("user.IsEmailVerified : ", StringComparison.Ordinal);
}
