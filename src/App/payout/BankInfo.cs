using App.Session;
using Engine.Core;
using Engine.UI;

namespace App.Payout;

/// <summary>
/// The bank page: the user's accounts in row slots, each with its switch. Switching an account on enables it at the
/// backend; the enabled one cannot be switched off, only replaced by enabling another. Redrawn when shown and after
/// its own adds and deletes, not on periodic refreshes.
/// </summary>
public sealed class BankInfo : Component
{
    public Label? blankMessage;

    public BankItem[] bankItems = [];

    /// <summary>Covers the page and swallows taps while an enable request runs.</summary>
    public GameObject? TouchDisabler;

    public BankItem? activeItem;

    public void UpdateUI()
    {
        var accounts = MainHandler.Instance.UserData?.BankAccounts;
        blankMessage?.GameObject.SetActive(accounts is { Count: 0 });
        foreach (var item in bankItems)
        {
            item.GameObject.SetActive(false);
        }

        // A row remembered from an earlier drawing may now show another account; keeping it would switch that
        // account off on the next successful enable.
        activeItem = null;
        if (accounts is null)
        {
            return;
        }

        for (var i = 0; i < accounts.Count && i < bankItems.Length; i++)
        {
            var item = bankItems[i];
            var account = accounts[i];
            item.GameObject.SetActive(true);
            item.Set(account.AccountHolder ?? "", account.AccountNumber ?? "", account.Enabled);
            if (account.Enabled)
            {
                activeItem = item;
            }
        }
    }

    /// <summary>Runs when a tap on the row's switch has finished sliding; decides by the switch's state now.</summary>
    public void ToggleBank(BankItem bankItem)
    {
        var toggle = bankItem.toggle!;
        if (!toggle.isOn)
        {
            Toasts.Show("You cannot disable this account. Enable any other bank account");
            toggle.Toggle(true, false);
            return;
        }

        TouchDisabler?.SetActive(true);
        MainHandler.Instance.firebaseHandler.EnableBank(
            bankItem.accountNum?.Text ?? "",
            () =>
            {
                Toasts.Show("Something went wrong. cannot enable this bank account");
                MainHandler.Instance.firebaseHandler.ShowFailureReason();
                toggle.Toggle(false, false);
                TouchDisabler?.SetActive(false);
            },
            () =>
            {
                Toasts.Show("This bank account is enabled");
                if (activeItem is not null && activeItem != bankItem)
                {
                    activeItem.toggle?.Toggle(false, false);
                }

                activeItem = bankItem;
                TouchDisabler?.SetActive(false);
            });
    }

    protected override void OnActivated()
    {
        TouchDisabler?.SetActive(false);
        UpdateUI();
    }
}
