using App.Session;
using Engine.Core;
using Engine.UI;

namespace App.Payout;

/// <summary>
/// The UPI page: the user's ids in row slots, each with its switch. Switching an id on enables it at the backend;
/// the enabled id cannot be switched off, only replaced by enabling another. Redrawn when shown and after its own
/// adds and deletes, not on periodic refreshes.
/// </summary>
public sealed class UPIinfo : Component
{
    public Label? blankMessage;

    public UpiItem[] upiItems = [];

    /// <summary>Covers the page and swallows taps while an enable request runs.</summary>
    public GameObject? TouchDisabler;

    public UpiItem? activeItem;

    public void UpdateUI()
    {
        var data = MainHandler.Instance.UserData;
        var ids = data?.UPIids;
        blankMessage?.GameObject.SetActive(ids is { Count: 0 });
        foreach (var item in upiItems)
        {
            item.GameObject.SetActive(false);
        }

        // A row remembered from an earlier drawing may now show another id; keeping it would switch that id off
        // on the next successful enable.
        activeItem = null;
        if (ids is null)
        {
            return;
        }

        var enabledId = data!.EnabledUpi;
        for (var i = 0; i < ids.Count && i < upiItems.Length; i++)
        {
            var item = upiItems[i];
            var isEnabled = enabledId is not null && string.Equals(ids[i], enabledId, StringComparison.Ordinal);
            item.GameObject.SetActive(true);
            item.Set(ids[i], isEnabled);
            if (isEnabled)
            {
                activeItem = item;
            }
        }
    }

    /// <summary>Runs when a tap on the row's switch has finished sliding; decides by the switch's state now.</summary>
    public void ToggleUPI(UpiItem upiItem)
    {
        var toggle = upiItem.toggle!;
        if (!toggle.isOn)
        {
            Toasts.Show("You cannot disable this upi id. Enable any other upi id");
            toggle.Toggle(true, false);
            return;
        }

        TouchDisabler?.SetActive(true);
        MainHandler.Instance.firebaseHandler.Enableupi(
            upiItem.upiId?.Text ?? "",
            () =>
            {
                Toasts.Show("Something went wrong. cannot enable this upi id");
                MainHandler.Instance.firebaseHandler.ShowFailureReason();
                toggle.Toggle(false, false);
                TouchDisabler?.SetActive(false);
            },
            () =>
            {
                Toasts.Show("This upi id is enabled");
                if (activeItem is not null && activeItem != upiItem)
                {
                    activeItem.toggle?.Toggle(false, false);
                }

                activeItem = upiItem;
                TouchDisabler?.SetActive(false);
            });
    }

    protected override void OnActivated()
    {
        TouchDisabler?.SetActive(false);
        UpdateUI();
    }
}
