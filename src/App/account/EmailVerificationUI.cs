using System.Collections;
using App.Infrastructure;
using App.Session;
using Engine.Tasks;
using Engine.UI;
using VantryUI;

namespace App.Account;

// While it is on the stack the screen asks the identity service again and again whether the address has been
// verified and hands over to the main scene once it has. A new link may be asked for 30 seconds after the last
// one was sent; the wait is counted on the trusted clock from the send time the hub persists, so neither a
// restart nor a change of the device clock shortens it.
public sealed class EmailVerificationUI : Screen
{
    private const double ResendWaitSeconds = 30;
    private const float CountdownStepSeconds = 2f;
    private const float FirstCheckDelaySeconds = 1f;
    private const float NotVerifiedExtraDelaySeconds = 5f;

    public Label? resendLinkTxt;

    public Button? resendVerificationButton;

    public Button? cancelButton;

    public Button? verifiedButton;

    /// <summary>Shows the address the link was sent to; filled on every push.</summary>
    public Label? addressTxt;

    public int verificationRemain;

    public Routine? RunVerificationCheckCor;

    private Routine? countdown;

    // The answer that ends the loop hands over once; an answer to the verified button may arrive as well.
    private bool handedOver;

    public override void OnSetup()
    {
    }

    public override void OnPush(Data? data)
    {
        verificationRemain = 0;
        handedOver = false;
        if (addressTxt is not null)
        {
            addressTxt.Text = MainHandler.Instance.firebaseHandler.user?.Email ?? "";
        }

        StartCountdown();

        // The first link of a new account may still be on its way when the screen is pushed; its wait starts when
        // the send is recorded.
        MainHandler.Instance.VerificationTimeSet -= StartCountdown;
        MainHandler.Instance.VerificationTimeSet += StartCountdown;
        StopRoutine(RunVerificationCheckCor);
        RunVerificationCheckCor = StartRoutine(RunVerificationCheck());
        PushFinished();
    }

    public override void OnPop()
    {
        MainHandler.Instance.VerificationTimeSet -= StartCountdown;
        StopRoutine(RunVerificationCheckCor);
        PopFinished();
    }

    public override void OnFocus()
    {
    }

    // A screen that goes with its scene while still on the stack is never popped.
    protected override void OnDestroyed()
    {
        if (MainHandler.HasInstance)
        {
            MainHandler.Instance.VerificationTimeSet -= StartCountdown;
        }
    }

    public override void OnFocusLost()
    {
    }

    public void ButtonResendLink()
    {
        if (verificationRemain > 0)
        {
            Toasts.Show("Please wait " + verificationRemain + " seconds");
            return;
        }

        SetInteractableAllButtons(false);
        MainHandler.Instance.SendVerificationlink(
            () => SetInteractableAllButtons(true),
            () =>
            {
                SetInteractableAllButtons(true);
                StartCountdown();
            });
    }

    public void ButtonBack()
    {
        MainHandler.Instance.RedoSign();
        UIManager.Instance?.QueuePop();
    }

    /// <summary>Checks at once, for a user who has just opened the link; the periodic check keeps its own pace.</summary>
    public void ButtonVerified()
    {
        SetInteractableAllButtons(false);
        MainHandler.Instance.CheckEmailVerified(
            () => SetInteractableAllButtons(true),
            verified =>
            {
                SetInteractableAllButtons(true);
                if (verified)
                {
                    HandOver();
                }
                else
                {
                    Toasts.Show("Your email address is not verified yet");
                }
            });
    }

    private void StartCountdown()
    {
        StopRoutine(countdown);
        countdown = StartRoutine(SetVerificationLink());
    }

    // The label shows the value computed before the last wait, while verificationRemain, which the resend tap
    // tests, is computed at the start of that wait.
    private IEnumerator SetVerificationLink()
    {
        verificationRemain = Remaining();
        while (verificationRemain > 0)
        {
            SetResendLabel("Resend verification link (" + verificationRemain + ")");
            verificationRemain = Remaining();
            yield return new WaitSeconds(CountdownStepSeconds);
        }

        SetResendLabel("Resend verification link");
    }

    private IEnumerator RunVerificationCheck()
    {
        var moreWait = false;
        var success = false;
        while (!success)
        {
            yield return new WaitSeconds(FirstCheckDelaySeconds);
            if (moreWait)
            {
                yield return new WaitSeconds(NotVerifiedExtraDelaySeconds);
            }

            yield return MainHandler.Instance.CheckEmailVerified(
                null,
                verified =>
                {
                    moreWait = false;
                    success = verified;
                    if (verified)
                    {
                        HandOver();
                    }
                    else
                    {
                        moreWait = true;
                    }
                });
        }
    }

    private void HandOver()
    {
        if (handedOver)
        {
            return;
        }

        handedOver = true;
        MainHandler.Instance.NewUserCreated();
    }

    // Whole seconds from now to 30 seconds after the last send, cut toward zero; negative when none was recorded.
    // The time since the send is the one the trusted clock vouches for: after a restart it may count short, so the
    // wait may last longer than 30 seconds from the send, never shorter, and never more than 30 from now.
    private static int Remaining()
    {
        var hub = MainHandler.Instance;
        var left = hub.TimeSinceLastVerificationEmail is { } since
            ? TimeSpan.FromSeconds(ResendWaitSeconds) - since
            : hub.LastVerificationSendTime.AddSeconds(ResendWaitSeconds) - TrustedTimeSource.Instance.Now;
        return (int)Math.Clamp(Math.Truncate(left.TotalSeconds), int.MinValue, int.MaxValue);
    }

    private void SetResendLabel(string text)
    {
        if (resendLinkTxt is not null)
        {
            resendLinkTxt.Text = text;
        }
    }

    private void SetInteractableAllButtons(bool interactable)
    {
        foreach (var button in new[] { resendVerificationButton, cancelButton, verifiedButton })
        {
            if (button is not null)
            {
                button.Interactable = interactable;
            }
        }
    }
}
