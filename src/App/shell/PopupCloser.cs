using Engine.Core;
using Engine.UI;

namespace App.Shell;

/// <summary>Closes a popup by playing its show animation backwards, then hides it; a second tap meanwhile is ignored.</summary>
public sealed class PopupCloser : Component
{
    public ShowAnimation? uIAnimator;

    private bool isClosing;

    private Action? pendingHide;

    public void Close()
    {
        if (isClosing)
        {
            return;
        }

        isClosing = true;
        if (uIAnimator is null)
        {
            GameObject.SetActive(false);
            return;
        }

        pendingHide = () =>
        {
            StopWaiting();
            GameObject.SetActive(false);
        };
        uIAnimator.Finished += pendingHide;
        uIAnimator.PlayReverse();
    }

    protected override void OnActivated() => isClosing = false;

    // A popup hidden some other way mid-close must not be hidden again by the end of a later show animation.
    protected override void OnDeactivated() => StopWaiting();

    private void StopWaiting()
    {
        if (pendingHide is not null && uIAnimator is not null)
        {
            uIAnimator.Finished -= pendingHide;
        }

        pendingHide = null;
    }
}
