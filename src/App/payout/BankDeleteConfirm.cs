using App.Session;
using App.Shell;
using Engine.Core;
using Engine.UI;

namespace App.Payout;

/// <summary>Asks before a bank account is removed, removes it and closes with its animation.</summary>
public sealed class BankDeleteConfirm : Component
{
    public Label? message;

    public Button? backBtn;

    public Button? deleteButton;

    public PopupCloser? popupCloser;

    public BankInfo? bankInfo;

    public string toDelete = "";

    public void Show(string idToDelete)
    {
        toDelete = idToDelete;
        message?.Text = "Are you sure do you want to delete the bank account '" + idToDelete + "'";
    }

    public void Delete()
    {
        ActivateButtons(false);

        // The backend client takes the account out of the hub's list itself, every entry with this number.
        MainHandler.Instance.firebaseHandler.RemoveBank(
            toDelete,
            () =>
            {
                Toasts.Show("Cannot delete bank account. something went wrong");
                MainHandler.Instance.firebaseHandler.ShowFailureReason();
                ActivateButtons(true);
            },
            () =>
            {
                bankInfo?.UpdateUI();
                Toasts.Show("Successfully deleted bank account");
                ActivateButtons(true);
                popupCloser?.Close();
            });
    }

    public void ActivateButtons(bool activate)
    {
        backBtn?.Interactable = activate;
        deleteButton?.Interactable = activate;
    }
}
