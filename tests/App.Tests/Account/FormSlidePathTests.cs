/*
 * Measures where the form block rests, where it goes when a field gains focus and where it settles
 * after blur, for several ways of reaching the account screen. Arrive sets up the route, LaidOutY
 * forces a layout and reads the block's top, and PixelCentre turns a control's place into a tap
 * position. A second test signs in after such a slide, to show that the moved form still works.
 * Positions are compared in reference units and taps are given in pixels.
 */
using System.Numerics;
using App.Account;
using App.Session;
using App.Shell;
using App.Tests.Account.Support;
using Engine.UI;

namespace App.Tests.Account;

// The form block slides by the same offset from its laid-out place whichever way the account screen was reached,
// and comes back to that place: after a log-out the scene is new and not yet laid out when the screen is pushed,
// and a resized window moves everything on it.
public sealed class FormSlidePathTests(IdentityServiceHost service) : IClassFixture<IdentityServiceHost>, IDisposable
{
    private readonly AppHarness _app = new(service);
    /// <summary>
    /// Set by Arrive on the routes that seed an account; it stays null after a fresh start or a
    /// resize.
    /// </summary>
    private string? _lastEmail;

    public void Dispose() => _app.Dispose();

    public static TheoryData<string> Paths => ["fresh start", "after logout", "after Cancel and sign out", "after a resize"];

    [Theory]
    [MemberData(nameof(Paths))]
    public async Task FocusLiftsTheBlockByTheSameOffsetAndBlurPutsItBackInPlace(string path)
    {
        var screen = await Arrive(path);
        // Must be read before the tap, since it is the place the block has to return to.
        var rest = LaidOutY(screen);
        var field = ShownEmailField(screen);

        _app.Driver.TapAt(PixelCentre(field.GameObject));
        // One second lets the slide finish, so the position read next is a resting one.
        _app.Driver.StepFor(1.0);
        var lifted = LaidOutY(screen);

        Assert.Equal(screen.PointToAttachTo!.Rect.WorldPosition.Y, screen.MoversAttachPoint!.Rect.WorldPosition.Y, 2);
        // Y grows downwards, so a lift is negative: from 400 up to 300 gives -100, inside the
        // range.
        Assert.InRange(lifted - rest, -150f, -50f);

        _app.Driver.Press(Key.Enter);
        // A tap in the window's corner, away from the fields, takes the focus off.
        _app.Driver.TapAt(new Vector2(4, 4));
        _app.Driver.StepFor(1.0);

        Assert.Equal(rest, LaidOutY(screen), 2);
        // The slide is vertical only, so the block must still be centred in its column.
        Assert.Equal(0f, screen.ObjectToMove!.Rect.WorldRect.X - FreshFormX(screen), 2);
        Assert.True(_app.Driver.IsVisible("SignupTab") && _app.Driver.IsVisible("LoginTab"), $"{path}: the tabs are gone");
        // Exactly one title may be visible; a second would mean another copy of the page is
        // showing.
        Assert.Single(_app.Driver.VisibleTexts(), text => text == "USDT Seller");
    }

    [Fact]
    public async Task AfterLogoutFocusAndBlurTheSameFormSignsIn()
    {
        var screen = await Arrive("after logout");
        var email = _lastEmail!;
        var field = ShownEmailField(screen);
        _app.Driver.TapAt(PixelCentre(field.GameObject));
        _app.Driver.StepFor(1.0);
        // Focus and blur come first so that the sign-in below uses a form that has already slid
        // and returned.
        _app.Driver.TapAt(new Vector2(4, 4));
        _app.Driver.StepFor(1.0);

        screen.B_LoginTab();
        _app.Driver.TapAt(PixelCentre(screen.LoginEmailInput!.GameObject));
        _app.Driver.Type(email);
        _app.Driver.TapAt(PixelCentre(screen.LoginPasswordInput!.GameObject));
        _app.Driver.Type(AppHarness.Password);
        _app.Driver.Tap("LoginGoButton");
        _app.Settle(() => _app.SceneName == Constants.SceneName.Main, "the main scene");

        Assert.Equal(email, _app.Client.user!.Email);
    }

    private async Task<SignUpUI> Arrive(string path)
    {
        switch (path)
        {
            case "fresh start":
                return _app.StartAtSignUp();
            case "after a resize":
                var screen = _app.StartAtSignUp();
                // Resized after the screen has been laid out once, so the resting place moves
                // under an existing screen.
                _app.Driver.Ui.ScreenSize = new Vector2(1200, 800);
                _app.Driver.Step();
                return screen;
            case "after logout":
                _lastEmail = await _app.SeedSignedInAsync(verified: true);
                _app.StartAndRoute(() => _app.SceneName == Constants.SceneName.Main, "the main scene");
                // Logging out from the main scene brings up a newly made account screen, which is
                // the one returned.
                MainHandler.Instance.Logout();
                _app.Settle(() => _app.Top is SignUpUI, "the account screen after the log-out");
                return (SignUpUI)_app.Top!;
            // Covers "after Cancel and sign out": an unverified account starts on the verification
            // screen and leaves it by Cancel.
            default:
                _lastEmail = await _app.SeedSignedInAsync(verified: false);
                _app.StartAndRoute(() => _app.Top is EmailVerificationUI, "the verification screen");
                _app.Driver.Tap("CancelButton");
                _app.Settle(() => _app.Top is SignUpUI, "the account screen after Cancel and sign out");
                return (SignUpUI)_app.Top!;
        }
    }

    // Where the block's top is once the frame has laid the page out, in reference units.
    private float LaidOutY(SignUpUI screen)
    {
        // Without a layout pass, the rectangle could still hold the place from before the last
        // change.
        _app.Driver.Ui.Layout();
        return screen.ObjectToMove!.Rect.WorldRect.Y;
    }

    // The block's left edge when nothing has moved it sideways: centred in the column.
    private static float FreshFormX(SignUpUI screen)
    {
        var column = screen.ObjectToMove!.Parent!.Rect.WorldRect;
        // For a column at 10 that is 400 wide and a block 300 wide, the edge is 10 + 100 / 2 = 60.
        return column.X + ((column.Width - screen.ObjectToMove.Rect.Width) / 2f);
    }

    /// <summary>
    /// Which form is showing depends on the route, so the field is picked by the active popup.
    /// </summary>
    private TextInput ShownEmailField(SignUpUI screen) =>
        screen.signupPopup!.ActiveInHierarchy ? screen.signUpEmailInput! : screen.LoginEmailInput!;

    private Vector2 PixelCentre(Engine.Core.GameObject gameObject)
    {
        _app.Driver.Ui.Layout();
        return gameObject.Rect.WorldRect.Center * _app.Driver.Ui.ScaleOf(gameObject);
    }
}
