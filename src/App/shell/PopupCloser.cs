using Engine.Core;
using Engine.UI;

namespace App.Shell;

/// <summary>Closes a popup by playing its show animation backwards, then hides it; a second tap meanwhile is ignored.</summary>
public sealed class PopupCloser : Component
{
    public ShowAnimation? uIAnimator;

    private bool isClosing;

    private readonly HideAfterReverse hide = new();

    public void Close()
    {
        if (isClosing)
        {
            return;
        }

        isClosing = true;
        hide.Start(GameObject, uIAnimator);
    }

    protected override void OnActivated() => isClosing = false;

    protected override void OnDeactivated() => hide.Cancel();
}
