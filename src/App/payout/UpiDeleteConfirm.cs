using App.Session;
using App.Shell;
using Engine.Core;
using Engine.UI;

namespace App.Payout;

/// <summary>Asks before a UPI id is deleted, deletes it and closes with its animation.</summary>
public sealed class UpiDeleteConfirm : Component
{
    public Label? message;

    public Button? backBtn;

    public Button? deleteButton;

    public PopupCloser? popupCloser;

    public UPIinfo? uPIinfo;

    public string toDelete = "";

    public void Show(string idToDelete)
    {
        toDelete = idToDelete;
        message?.Text = "Are you sure do you want to delete the upi id '" + idToDelete + "'";
    }

    public void Delete()
    {
        ActivateButtons(false);
        var upiId = toDelete;
        MainHandler.Instance.firebaseHandler.DeleteUpi(
            upiId,
            () =>
            {
                Toasts.Show("Cannot delete upi id. something went wrong");
                MainHandler.Instance.firebaseHandler.ShowFailureReason();
                ActivateButtons(true);
            },
            () =>
            {
                // The enabled id is left as it is, also when it was this one: the next refresh brings the backend's.
                MainHandler.Instance.UserData?.UPIids?.Remove(upiId);
                uPIinfo?.UpdateUI();
                Toasts.Show("Successfully deleted upi id");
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
