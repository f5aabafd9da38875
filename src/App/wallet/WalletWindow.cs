using System.Globalization;
using App.Session;
using Engine.Core;
using Engine.UI;

namespace App.Wallet;

/// <summary>
/// The wallet page: balance, the amount on offer, the rate and the one switch that starts or stops selling. Starting
/// needs a payout method; stopping is never refused.
/// </summary>
public sealed class WalletWindow : Component
{
    private const string RatePrefix = "Real time exchange rates (INR/T) : ";
    private const float NoPayoutToastSeconds = 8f;

    public Label? balance;

    public Label? matching;

    public Label? exchangeRate;

    public Label? buttonText;

    public GameObject? touchDisabler;

    /// <summary>The balance in rupees at the current rate; hidden while there is no rate to work it out with.</summary>
    public Label? inrEstimate;

    public void UpdateUI()
    {
        var hub = MainHandler.Instance;
        var data = hub.UserData;
        if (data is null)
        {
            return;
        }

        var balanceText = AmountText.Usdt(data.USDT);
        balance?.Text = balanceText;
        matching?.Text = data.IsSellingStarted ? balanceText : "0";
        buttonText?.Text = data.IsSellingStarted ? "Stop" : "Start";
        exchangeRate?.Text = RatePrefix + hub.ExchangeRate;
        ShowEstimate(data.USDT, hub.ExchangeRate);
    }

    public void ClickStart()
    {
        var hub = MainHandler.Instance;
        var data = hub.UserData;
        if (data is null)
        {
            return;
        }

        if (!data.IsSellingStarted && !HasPayoutMethod(data))
        {
            Toasts.Show("Please activate any upi id or bank account to start selling", NoPayoutToastSeconds);
            return;
        }

        touchDisabler?.SetActive(true);
        hub.firebaseHandler.SellToggle(
            () =>
            {
                Toasts.Show("Something went wrong");
                touchDisabler?.SetActive(false);
            },
            () =>
            {
                UpdateUI();
                touchDisabler?.SetActive(false);
            });
    }

    protected override void OnActivated()
    {
        touchDisabler?.SetActive(false);
        DataRefresh.Follow(UpdateUI);
    }

    protected override void OnDeactivated() => DataRefresh.StopFollowing(UpdateUI);

    private static bool HasPayoutMethod(UserData data) =>
        !string.IsNullOrEmpty(data.EnabledUpi) || data.BankAccounts?.Any(account => account.Enabled) == true;

    private void ShowEstimate(decimal usdt, string? rate)
    {
        if (inrEstimate is null)
        {
            return;
        }

        // The backend sends the rate as plain decimal text, whatever the device's culture.
        var rupees = decimal.TryParse(rate, NumberStyles.Float, CultureInfo.InvariantCulture, out var inrPerUsdt)
            ? Multiply(usdt, inrPerUsdt)
            : null;
        inrEstimate.GameObject.SetActive(rupees is not null);
        if (rupees is { } value)
        {
            inrEstimate.Text = "≈ " + AmountText.Rupees(value) + " (indicative)";
        }
    }

    // A product beyond decimal's range has no estimate to show.
    private static decimal? Multiply(decimal usdt, decimal inrPerUsdt)
    {
        try
        {
            return usdt * inrPerUsdt;
        }
        catch (OverflowException)
        {
            return null;
        }
    }
}
