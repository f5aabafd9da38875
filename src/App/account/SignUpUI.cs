using App.Session;
using Engine.Core;
using Engine.Tweens;
using Engine.UI;
using VantryUI;

namespace App.Account;

// Two forms behind two tabs. The screen checks nothing and shows no message of its own: the hub's client
// validates, talks to the identity service and shows every toast, and the sign-in routing decides what follows.
// While a request runs the four buttons stay disabled; exactly one callback of every request enables them again.
public sealed class SignUpUI : Screen
{
    private const float SlideDebounceSeconds = 0.1f;
    private const float SlideSeconds = 0.5f;

    public TextInput? signUpEmailInput;

    public TextInput? signUpPasswordInput;

    public TextInput? signUpConfirmPasswordInput;

    public TextInput? LoginEmailInput;

    public TextInput? LoginPasswordInput;

    public GameObject? signupPopup;

    public Button? signupTabButton;

    public Button? signupGoButton;

    public GameObject? signupButtonMask;

    public GameObject? loginPopup;

    public Button? loginGoButton;

    public Button? loginTabButton;

    public GameObject? loginButtonMask;

    // The forgotten-password form shares the card with the other two and the submit row with their buttons.
    public GameObject? resetPopup;

    public TextInput? ResetEmailInput;

    public Button? resetGoButton;

    public Button? forgotPasswordButton;

    public Button? backToSignInButton;

    // On input popup movement: the fixed marker, the block that moves, and the marker inside the block.
    public GameObject? PointToAttachTo;

    public GameObject? ObjectToMove;

    public GameObject? MoversAttachPoint;

    // Where ObjectToMove rests within its parent, taken at the first push. The slide moves this offset rather than
    // a position on the window: a window position read before the scene is laid out, or before a resize, is stale.
    public System.Numerics.Vector2? startPoint;

    public bool anySelected;

    private Tween? slide;

    public override void OnSetup()
    {
    }

    // The sign-in route pushes this screen without data: no "isSignUp" entry opens the sign-in form.
    public override void OnPush(Data? data)
    {
        var signUp = data is not null && data.TryGet<bool>("isSignUp", out var isSignUp) && isSignUp;
        ActivateTab(signUp);
        if (ObjectToMove is not null)
        {
            slide?.Kill();
            startPoint ??= ObjectToMove.Rect.AnchoredPosition;
            ObjectToMove.Rect.AnchoredPosition = startPoint.Value;
        }

        PushFinished();
    }

    public override void OnPop() => PopFinished();

    public override void OnFocus()
    {
    }

    public override void OnFocusLost()
    {
    }

    public void B_SignupTab() => ActivateTab(true);

    public void B_LoginTab() => ActivateTab(false);

    public void B_SignUpGo()
    {
        SetInteractableAllButtons(false);
        MainHandler.Instance.SignUp(
            TextOf(signUpEmailInput),
            TextOf(signUpPasswordInput),
            TextOf(signUpConfirmPasswordInput),
            () => SetInteractableAllButtons(true),
            () => SetInteractableAllButtons(true));
    }

    // The address typed so far comes along, so the user need not type it twice.
    public void B_ForgotPassword()
    {
        if (ResetEmailInput is not null)
        {
            ResetEmailInput.Text = TextOf(LoginEmailInput);
        }

        ShowForms(signUp: false, reset: true);
    }

    public void B_BackToSignIn() => ShowForms(signUp: false, reset: false);

    // After the mail is asked for, the sign-in form comes back with the same address, ready for the new password.
    public void B_ResetGo()
    {
        SetInteractableAllButtons(false);
        var email = TextOf(ResetEmailInput);
        MainHandler.Instance.SendPasswordReset(
            email,
            () => SetInteractableAllButtons(true),
            () =>
            {
                SetInteractableAllButtons(true);
                if (LoginEmailInput is not null)
                {
                    LoginEmailInput.Text = email.Trim();
                }

                B_BackToSignIn();
            });
    }

    public void B_LoginGo()
    {
        SetInteractableAllButtons(false);
        MainHandler.Instance.SignIn(
            TextOf(LoginEmailInput),
            TextOf(LoginPasswordInput),
            () => SetInteractableAllButtons(true),
            () => SetInteractableAllButtons(true));
    }

    // Moving the focus from one field straight to the next ends one and focuses the other within the debounce, so
    // the block stays up instead of going down and up again.
    public void select()
    {
        anySelected = true;
        Runtime.Tweens.DelayedCall(SlideDebounceSeconds, () =>
        {
            if (anySelected)
            {
                TryMove(true);
            }
        });
    }

    public void endedit()
    {
        anySelected = false;
        Runtime.Tweens.DelayedCall(SlideDebounceSeconds, () =>
        {
            if (!anySelected)
            {
                TryMove(false);
            }
        });
    }

    public void ActivateTab(bool Signup) => ShowForms(Signup, reset: false);

    /// <summary>Wires a field's focus and end-of-editing events to the slide of the form block.</summary>
    internal void Follow(TextInput input)
    {
        input.Focused += select;
        input.EditingEnded += _ => endedit();
    }

    private void ShowForms(bool signUp, bool reset)
    {
        var login = !signUp && !reset;
        loginPopup?.SetActive(login);
        loginGoButton?.GameObject.SetActive(login);
        loginButtonMask?.SetActive(signUp);
        signupPopup?.SetActive(signUp);
        signupGoButton?.GameObject.SetActive(signUp);
        signupButtonMask?.SetActive(!signUp);
        resetPopup?.SetActive(reset);
        resetGoButton?.GameObject.SetActive(reset);
    }

    private void SetInteractableAllButtons(bool interactable)
    {
        foreach (var button in new[] { signupTabButton, signupGoButton, loginGoButton, loginTabButton, resetGoButton, forgotPasswordButton, backToSignInButton })
        {
            if (button is not null)
            {
                button.Interactable = interactable;
            }
        }
    }

    // Where the block stands when its marker is level with the fixed marker; only y changes. Both markers sit in
    // the same column, so their distance is the same however the window is laid out.
    private System.Numerics.Vector2 GetAlign()
    {
        var position = ObjectToMove!.Rect.AnchoredPosition;
        var lift = PointToAttachTo!.Rect.WorldPosition.Y - MoversAttachPoint!.Rect.WorldPosition.Y;
        return position with { Y = position.Y + lift };
    }

    private void TryMove(bool up)
    {
        // A delayed call may come after the screen was popped.
        if (!IsActiveAndAlive || ObjectToMove is null || PointToAttachTo is null || MoversAttachPoint is null)
        {
            return;
        }

        slide?.Kill();
        var rest = startPoint ??= ObjectToMove.Rect.AnchoredPosition;
        slide = Runtime.Tweens.Anchored(ObjectToMove.Rect, up ? GetAlign() : rest, SlideSeconds)
            .SetSnapping(false)
            .SetEase(Ease.OutSine);
    }

    private static string TextOf(TextInput? input) => input?.Text ?? "";
}
