using Engine.Core;
using Engine.UI;

namespace App.Payout;

/// <summary>One row of the bank page: holder's name, account number, the switch and the delete control.</summary>
public sealed class BankItem : Component
{
    public ToggleController? toggle;

    public Label? accountName;

    /// <summary>The account number; the row's enable and delete requests name the account by this text.</summary>
    public Label? accountNum;

    /// <summary>The page's one delete confirmation, shared by all rows.</summary>
    public BankDeleteConfirm? bankDeleteConfirm;

    public void Set(string accountName, string accountNum, bool isEnabled)
    {
        this.accountName?.Text = accountName;
        this.accountNum?.Text = accountNum;
        toggle?.ToggleImmediate(isEnabled);
    }

    public void Delete()
    {
        if (bankDeleteConfirm is null)
        {
            return;
        }

        bankDeleteConfirm.GameObject.SetActive(true);
        bankDeleteConfirm.Show(accountNum?.Text ?? "");
    }
}
