using App.Session;
using Engine.Core;
using Engine.UI;

namespace App.Wallet;

/// <summary>The notice of a withdrawal still in progress: its amount and destination.</summary>
public sealed class WithrawWarning : Component
{
    public Label? value;

    public Label? wallet;

    protected override void OnActivated()
    {
        if (MainHandler.Instance.UserData is not { } data)
        {
            return;
        }

        value?.Text = "Value : " + AmountText.Usdt(data.Withdraw);
        wallet?.Text = "Wallet : " + data.WithdrawWallet;
    }
}
