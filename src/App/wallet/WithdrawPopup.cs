using System.Globalization;
using App.Session;
using Engine.Core;
using Engine.UI;

namespace App.Wallet;

/// <summary>
/// Asks the backend to send USDT to an outside wallet. Only the form of the input is checked here; the backend
/// client tells the user how the request went.
/// </summary>
public sealed class WithdrawPopup : Component
{
    public GameObject? touchDisable;

    public TextInput? walletInput;

    public TextInput? amountInput;

    public GameObject? withdrawWarning;

    public void Withdraw()
    {
        var wallet = walletInput?.Text ?? "";
        var amountText = amountInput?.Text ?? "";
        if (wallet.Length == 0)
        {
            Toasts.Show("Please fill your wallet address");
            return;
        }

        if (amountText.Length == 0)
        {
            Toasts.Show("Please fill your amount");
            return;
        }

        if (!float.TryParse(amountText, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture, out _)
            || !decimal.TryParse(amountText, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture, out var amount))
        {
            Toasts.Show("Amount entered should be in numbers");
            return;
        }

        touchDisable?.SetActive(true);
        MainHandler.Instance.firebaseHandler.Withdraw(
            wallet,
            amount,
            () => touchDisable?.SetActive(false),
            () => touchDisable?.SetActive(false));
    }

    protected override void OnActivated()
    {
        if (MainHandler.Instance.UserData is { } data)
        {
            withdrawWarning?.SetActive(data.Withdraw > 0);
        }
    }
}
