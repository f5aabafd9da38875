using App.Scenes;
using App.Session;
using App.Shell;
using Engine.Core;
using Engine.UI;

namespace App.Payout;

/// <summary>The add-UPI panel: checks the typed id, sends it, lists it and closes at once on success.</summary>
public sealed class AddUPI : Component
{
    /// <summary>The most ids the panel lets a user hold.</summary>
    public const int MaxIds = 15;

    public Button? backButton;

    public Button? addButton;

    public TextInput? input;

    public UPIinfo? uPIinfo;

    /// <summary>The panel's animated closer, for its back button; the add itself hides the panel without it.</summary>
    public PopupCloser? closer;

    /// <summary>Says what is wrong with the typed id, under the field.</summary>
    public Label? inputHint;

    public void AddUpiId()
    {
        var upiId = input?.Text ?? "";
        var ids = MainHandler.Instance.UserData?.UPIids;
        if (upiId.Length == 0)
        {
            Toasts.Show("Please enter upi id");
            return;
        }

        if (ids is { Count: >= MaxIds })
        {
            Toasts.Show("You have reached maximum number of upi ids");
            return;
        }

        if (ids is not null && ids.Contains(upiId, StringComparer.Ordinal))
        {
            Toasts.Show("UPI ID is already added");
            return;
        }

        var problem = PayoutRules.UpiIdProblem(upiId);
        FieldHint.Set(inputHint, problem);
        if (problem is not null)
        {
            return;
        }

        ActivateButtons(false);
        MainHandler.Instance.firebaseHandler.AddUpi(
            upiId,
            () =>
            {
                Toasts.Show("Cannot add upi id. something went wrong");
                MainHandler.Instance.firebaseHandler.ShowFailureReason();
                ActivateButtons(true);
            },
            () =>
            {
                Toasts.Show("UPI id succesfully added");

                // The field stays editable while the request runs; the list gets the id the backend was sent.
                MainHandler.Instance.UserData?.UPIids?.Add(upiId);
                uPIinfo?.UpdateUI();
                ActivateButtons(true);
                GameObject.SetActive(false);
            });
    }

    public void ActivateButtons(bool activate)
    {
        backButton?.Interactable = activate;
        addButton?.Interactable = activate;
    }

    protected override void OnActivated()
    {
        input?.Text = "";
        FieldHint.Set(inputHint, null);
    }
}
