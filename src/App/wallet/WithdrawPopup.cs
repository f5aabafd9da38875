using System.Globalization;
using App.Scenes;
using App.Session;
using App.Shell;
using Engine.Core;
using Engine.UI;

namespace App.Wallet;

/// <summary>
/// Asks the backend to send USDT to an outside wallet. The form is checked here (the address as a TRON address, the
/// amount strictly and against the available balance), then a confirmation shows what will happen; only Confirm
/// sends. The backend client tells the user how the request went; after a success the popup closes and forgets the
/// form, so that it cannot invite a second withdrawal.
/// </summary>
public sealed class WithdrawPopup : Component
{
    public const string NotLoaded = "Your balance has not loaded yet. Try again in a moment.";
    public const string ToDepositAddress = "That is the deposit address. Enter the wallet to send to.";

    public GameObject? touchDisable;

    public TextInput? walletInput;

    public TextInput? amountInput;

    public GameObject? withdrawWarning;

    /// <summary>Says what is wrong with the destination, under its field.</summary>
    public Label? walletHint;

    public WithdrawConfirmation? confirmation;

    public PopupCloser? closer;

    private string? pendingWallet;

    private decimal pendingAmount;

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

        if (!float.TryParse(amountText, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture, out _))
        {
            Toasts.Show("Amount entered should be in numbers");
            return;
        }

        var hub = MainHandler.Instance;
        var destination = wallet.Trim();
        var problem = TronAddress.Problem(destination) ?? (destination == hub.WalletAddress ? ToDepositAddress : null);
        FieldHint.Set(walletHint, problem);
        if (problem is not null)
        {
            return;
        }

        if (hub.UserData is not { } data)
        {
            Toasts.Show(NotLoaded);
            return;
        }

        if (WithdrawalAmount.Read(amountText, CultureInfo.CurrentCulture, data.USDT - data.Freeze, out var amount) is { } refusal)
        {
            Toasts.Show(refusal);
            return;
        }

        pendingWallet = destination;
        pendingAmount = amount;
        confirmation?.Open(destination, amount, data.USDT - amount);
    }

    /// <summary>Sends the withdrawal the confirmation showed; called once per confirmation.</summary>
    public void SendConfirmed()
    {
        if (pendingWallet is not { } wallet)
        {
            return;
        }

        pendingWallet = null;
        touchDisable?.SetActive(true);
        MainHandler.Instance.firebaseHandler.Withdraw(
            wallet,
            pendingAmount,
            () => touchDisable?.SetActive(false),
            () =>
            {
                touchDisable?.SetActive(false);
                walletInput?.Text = "";
                amountInput?.Text = "";
                closer?.Close();
            });
    }

    protected override void OnActivated()
    {
        pendingWallet = null;
        confirmation?.Close();
        FieldHint.Set(walletHint, null);
        if (MainHandler.Instance.UserData is { } data)
        {
            withdrawWarning?.SetActive(data.Withdraw > 0);
        }
    }
}
