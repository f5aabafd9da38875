using Engine.Core;
using Engine.UI;

namespace App.Payout;

/// <summary>One row of the UPI page: the id, a second line, the switch and the delete control.</summary>
public sealed class UpiItem : Component
{
    public ToggleController? toggle;

    public Label? upiId;

    public Label? upiIdMessage;

    /// <summary>The page's one delete confirmation, shared by all rows.</summary>
    public UpiDeleteConfirm? upiDeleteConfirm;

    public void Set(string upiId, bool isEnabled)
    {
        this.upiId?.Text = upiId;
        upiIdMessage?.Text = "some message";
        toggle?.ToggleImmediate(isEnabled);
    }

    public void Delete()
    {
        if (upiDeleteConfirm is null)
        {
            return;
        }

        upiDeleteConfirm.GameObject.SetActive(true);
        upiDeleteConfirm.Show(upiId?.Text ?? "");
    }
}
