using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Marks where toasts go while its object is active: across its width, at its top, or at its bottom when the top
/// would cover the focused control or the one just pressed. Without one, toasts sit near the window's bottom.
/// </summary>
public sealed class ToastArea : Component
{
    protected override void OnActivated() => UiSystem.Of(Runtime).ToastArea = this;

    protected override void OnDeactivated()
    {
        var ui = UiSystem.Of(Runtime);
        if (ReferenceEquals(ui.ToastArea, this))
        {
            ui.ToastArea = null;
        }
    }
}
