using App.Session;
using Engine.Core;
using Engine.UI;

namespace App.Wallet;

/// <summary>The home page: who is signed in, the balance and the frozen amount, redrawn on every data refresh.</summary>
public sealed class HomeScreen : Component
{
    private const string ComingSoon = "Coming soon...";

    public Label? emailText;

    public Label? balanceText;

    public Label? freezeText;

    public void UpdateUI()
    {
        var data = MainHandler.Instance.UserData;
        balanceText?.Text = data is null ? "0" : AmountText.Usdt(data.USDT);
        freezeText?.Text = data is null ? "0" : AmountText.Usdt(data.Freeze);
        emailText?.Text = data?.Email ?? "Loading...";
    }

    public void OnClickFriend() => Toasts.Show(ComingSoon);

    public void OnClickEdit() => Toasts.Show(ComingSoon);

    protected override void OnActivated() => DataRefresh.Follow(UpdateUI);

    protected override void OnDeactivated() => DataRefresh.StopFollowing(UpdateUI);
}
