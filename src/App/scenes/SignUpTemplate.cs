/*
 * Builds the account page in one pass and wires it to a SignUpUI component on the root. Three
 * forms (sign up, sign in, reset password) fill the same card, and their three submit buttons
 * share one place below it. Build creates the objects first, then hands them to SignUpUI, and
 * binds the listeners last because they are methods of that component. Tabs, card and buttons are
 * children of one form object, so moving that object moves them together. The private helpers make
 * the pieces that repeat: a tab with its mask, a text link and a form heading.
 */
using System.Numerics;
using App.Account;
using App.Style;
using App.Widgets;
using Engine.Core;
using Engine.UI;

namespace App.Scenes;

/// <summary>
/// The sign-up and sign-in page: the app's name, two tabs, the two forms in one card and the submit button
/// below it. The tabs, the card and the button form the block that slides up while a field has the focus.
/// </summary>
public static class SignUpTemplate
{
    private const float FormTop = 420;

    // The block slides up until its top is level with this: a short, deliberate lift that tucks the tagline
    // under the form and keeps the lower fields well inside the window.
    private const float LiftedFormTop = 330;

    /// <summary>
    /// These offsets count from the top of the form block, not from the page: the tabs take 0 to
    /// 120, and the card runs from 160 to 160 + 950 = 1110.
    /// </summary>
    private const float TabsHeight = 120;
    private const float CardTop = 160;
    private const float CardHeight = 950;
    /// <summary>
    /// Derived from the card, so the submit buttons stay SpaceM below it (1110 + SpaceM) when the
    /// card's top or height changes.
    /// </summary>
    private const float SubmitTop = CardTop + CardHeight + Theme.SpaceM;

    public static void Build(GameObject root)
    {
        root.Rect.Stretch();
        Ui.Panel(root, Theme.Background);
        var column = AccountTemplates.Column(root);
        AccountTemplates.Brand(column, top: 80);
        Ui.TextRow(column, "Tagline", "Sell USDT for Indian rupees", 320, Theme.TypeCaption, Theme.TextSecondary, HorizontalAlignment.Center);

        // A one-unit marker for where the lifted block should stop. It hangs on the column, not on
        // the form, so it stays put while the form moves. Its partner, MoversAttachPoint, sits at
        // the form's top: bringing the two level lifts the block by 420 - 330 = 90 units.
        var pointToAttachTo = Ui.At(column, "PointToAttachTo", Ui.TopCenter, new Vector2(1, 1), new Vector2(0, LiftedFormTop));
        // The height reaches exactly to the bottom edge of the submit buttons, the lowest children
        // of the block.
        var form = Ui.Row(column, "Form", FormTop, SubmitTop + Theme.ButtonHeight, Theme.PageMargin);
        var moversAttachPoint = Ui.At(form, "MoversAttachPoint", Ui.TopCenter, new Vector2(1, 1));

        var tabs = Ui.Row(form, "Tabs", 0, TabsHeight);
        Ui.Panel(tabs, Theme.SurfaceMuted, Theme.RadiusPill);
        var (signupTab, signupMask) = Tab(tabs, "SignupTab", "Sign up", left: true);
        var (loginTab, loginMask) = Tab(tabs, "LoginTab", "Sign in", left: false);

        var card = Ui.Row(form, "Card", CardTop, CardHeight);
        Ui.Card(card);

        // This form and the two below each fill the whole card, so they overlap. Build hides none
        // of them; SignUpUI receives all three, along with their buttons and the tab masks.
        var signupPopup = Ui.Fill(card, "SignupForm");
        Heading(signupPopup, "Create your account", "Sign up with your email address and a password.");
        // Fields follow each other at steps of 210 (220, 430, 640), and the password rule takes
        // the next step at 850. A further field would need a taller card.
        var signUpEmail = UiInputs.Field(signupPopup, "EmailInput", "Email address", 220, "you@example.com");
        var signUpPassword = UiInputs.Field(signupPopup, "PasswordInput", "Password", 430, "At least 6 characters", password: true);
        var signUpConfirm = UiInputs.Field(signupPopup, "ConfirmPasswordInput", "Confirm password", 640, "Type the password again", password: true);
        var rule = Ui.TextRow(
            signupPopup,
            "PasswordRule",
            "Use a letter, a number and one of @ $ ! % * ? &",
            850,
            Theme.TypeSmall,
            Theme.TextMuted,
            margin: Theme.SpaceL);
        rule.Wrap = true;

        var loginPopup = Ui.Fill(card, "LoginForm");
        Heading(loginPopup, "Welcome back", "Sign in to your account to continue.");
        var loginEmail = UiInputs.Field(loginPopup, "EmailInput", "Email address", 220, "you@example.com");
        var loginPassword = UiInputs.Field(loginPopup, "PasswordInput", "Password", 430, "Your password", password: true);
        var forgotPassword = LinkButton(loginPopup, "ForgotPasswordButton", "Forgot password?", 630);
        var hint = Ui.TextRow(
            loginPopup,
            "NewHereHint",
            "New here? Choose Sign up above to create an account with your email address.",
            740,
            Theme.TypeCaption,
            Theme.TextMuted,
            margin: Theme.SpaceL);
        hint.Wrap = true;
        // Only the height changes; the width that TextRow derived from the margin is kept. The
        // wrapped hint then runs from 740 to 850, inside the 950 high card.
        hint.GameObject.Rect.SizeDelta = hint.GameObject.Rect.SizeDelta with { Y = 110 };

        var resetPopup = Ui.Fill(card, "ResetForm");
        Heading(resetPopup, "Reset your password", "We'll email you a link to choose a new one.");
        var resetEmail = UiInputs.Field(resetPopup, "EmailInput", "Email address", 220, "you@example.com");
        var resetNote = Ui.TextRow(
            resetPopup,
            "ResetNote",
            "The link works once, for one hour. Then sign in here with the new password.",
            430,
            Theme.TypeCaption,
            Theme.TextMuted,
            margin: Theme.SpaceL);
        resetNote.Wrap = true;
        // Room for wrapped text again: the note ends at 430 + 110 = 540, 20 units above the link
        // at 560.
        resetNote.GameObject.Rect.SizeDelta = resetNote.GameObject.Rect.SizeDelta with { Y = 110 };
        var backToSignIn = LinkButton(resetPopup, "BackToSignInButton", "Back to sign in", 560);

        // The three buttons lie on the same spot and are children of the form block, not of the
        // card's forms. Hiding a form therefore does not hide its button, which is why SignUpUI is
        // given each button separately.
        var signupGo = Ui.Button(Ui.Row(form, "SignupGoButton", SubmitTop, Theme.ButtonHeight), "Create account");
        var loginGo = Ui.Button(Ui.Row(form, "LoginGoButton", SubmitTop, Theme.ButtonHeight), "Sign in");
        var resetGo = Ui.Button(Ui.Row(form, "ResetGoButton", SubmitTop, Theme.ButtonHeight), "Send reset link");

        // Added only now, when every object it refers to exists. A new control needs its field set
        // here and, if it can be tapped, a listener below.
        var screen = root.AddComponent<SignUpUI>();
        screen.signUpEmailInput = signUpEmail;
        screen.signUpPasswordInput = signUpPassword;
        screen.signUpConfirmPasswordInput = signUpConfirm;
        screen.LoginEmailInput = loginEmail;
        screen.LoginPasswordInput = loginPassword;
        screen.signupPopup = signupPopup;
        screen.signupTabButton = signupTab;
        screen.signupGoButton = signupGo;
        screen.signupButtonMask = signupMask;
        screen.loginPopup = loginPopup;
        screen.loginGoButton = loginGo;
        screen.loginTabButton = loginTab;
        screen.loginButtonMask = loginMask;
        screen.resetPopup = resetPopup;
        screen.ResetEmailInput = resetEmail;
        screen.resetGoButton = resetGo;
        screen.forgotPasswordButton = forgotPassword;
        screen.backToSignInButton = backToSignIn;
        screen.PointToAttachTo = pointToAttachTo;
        screen.ObjectToMove = form;
        screen.MoversAttachPoint = moversAttachPoint;

        signupTab.AddListener(screen.B_SignupTab);
        loginTab.AddListener(screen.B_LoginTab);
        signupGo.AddListener(screen.B_SignUpGo);
        loginGo.AddListener(screen.B_LoginGo);
        // Enter submits from the last field of each form, through the same button that a tap uses.
        UiInputs.SubmitOnEnter(signUpConfirm, signupGo);
        UiInputs.SubmitOnEnter(loginPassword, loginGo);
        UiInputs.SubmitOnEnter(resetEmail, resetGo);
        forgotPassword.AddListener(screen.B_ForgotPassword);
        backToSignIn.AddListener(screen.B_BackToSignIn);
        resetGo.AddListener(screen.B_ResetGo);
        // All six inputs are registered, whichever form they belong to. A new field has to join
        // this list to take part in the lift.
        foreach (var input in new[] { signUpEmail, signUpPassword, signUpConfirm, loginEmail, loginPassword, resetEmail })
        {
            screen.Follow(input);
        }
    }

    // A tab is a white pill with the caption in the primary colour; its mask, shown while the other form is shown,
    // lays the muted look over it without taking the tap.
    private static (Button Tab, GameObject Mask) Tab(GameObject tabs, string name, string caption, bool left)
    {
        // The anchors give each tab half of the bar: 0 to 0.5 for the left one, 0.5 to 1 for the
        // right. The negative size then makes it 2 × SpaceXs smaller than that half in both
        // directions, so the bar shows around it.
        var tab = Ui.Node(tabs, name);
        tab.Rect.AnchorMin = new Vector2(left ? 0 : 0.5f, 0);
        tab.Rect.AnchorMax = new Vector2(left ? 0.5f : 1, 1);
        tab.Rect.SizeDelta = new Vector2(-2 * Theme.SpaceXs, -2 * Theme.SpaceXs);
        var button = Ui.Button(tab, caption, ButtonStyle.Outline);
        // Relies on Ui.Button having put an Image on the tab object itself; the outline style's
        // own corners are replaced to match the bar's pill shape.
        tab.GetComponent<Image>()!.CornerRadius = Theme.RadiusPill;

        // The selected tab stays white under the pointer; a hover shade would give it the unselected look.
        button.Colors = button.Colors with { Hovered = button.Colors.Normal };

        // The mask repeats the caption because its shade covers the one on the button beneath.
        // Both texts come from the same argument and so cannot drift apart.
        var mask = Ui.Fill(tab, "Mask");
        var shade = Ui.Panel(mask, Theme.SurfaceMuted, Theme.RadiusPill);
        shade.RaycastTarget = false;
        Ui.Text(mask, "Caption", caption, Theme.TypeBody, Theme.TextSecondary, HorizontalAlignment.Center);
        return (button, mask);
    }

    // A text link at the right edge of a form, as wide as its caption needs.
    private static Button LinkButton(GameObject form, string name, string caption, float top)
    {
        // The tap area is a fixed 480 by 80, whatever the caption's length. Its right edge stands
        // SpaceL inside the form, in line with the other rows' margin.
        var row = Ui.At(form, name, Ui.TopRight, new Vector2(480, 80), new Vector2(-Theme.SpaceL, top));
        var button = Ui.Button(row, caption, ButtonStyle.Ghost, Theme.TypeCaption);
        // Aligns the caption with that right edge; otherwise a short text would stand away from
        // it, inside the wider tap area.
        row.GetComponentInChildren<Label>()!.Horizontal = HorizontalAlignment.Right;
        return button;
    }

    /// <summary>
    /// Title and subtitle sit at the same heights in each form, 56 and 136, so a form's own content
    /// starts at 220.
    /// </summary>
    private static void Heading(GameObject form, string title, string subtitle)
    {
        Ui.TextRow(form, "Title", title, 56, Theme.TypeHeading, bold: true, margin: Theme.SpaceL);
        Ui.TextRow(form, "Subtitle", subtitle, 136, Theme.TypeCaption, Theme.TextSecondary, margin: Theme.SpaceL);
    }
}
