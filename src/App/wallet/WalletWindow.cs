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
    private const string PayoutPrefix = "Rupees go to: ";
    private const string NoPayout = "No payout method is switched on";
    private const string FloorRefusal = "Enter a rate such as 88.50, or leave the field empty to sell at any rate";
    private const float FloorRefusalSeconds = 5f;

    public Label? balance;

    public Label? matching;

    public Label? exchangeRate;

    public Label? buttonText;

    public GameObject? touchDisabler;

    /// <summary>The balance in rupees at the current rate; hidden while there is no rate to work it out with.</summary>
    public Label? inrEstimate;

    /// <summary>Where the rupees of a sale go, or that no payout method is on.</summary>
    public Label? payoutText;

    /// <summary>Shown while selling is on but the rate is below the seller's floor price, in the place of <see cref="helpText"/>.</summary>
    public Label? pausedText;

    public GameObject? helpText;

    /// <summary>The floor price the seller types; empty is any rate.</summary>
    public TextInput? minRateInput;

    /// <summary>The last day's rates under the rate.</summary>
    public RateChart? rateChart;

    /// <summary>Open the UPI page and the bank page of the navigation bar.</summary>
    public Action? openUpiPage;

    public Action? openBankPage;

    private string _shownFloor = "";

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
        rateChart?.Show(hub.RateHistory);
        ShowEstimate(data.USDT, hub.ExchangeRate);
        ShowPayout(data);
        ShowPaused(data, hub.ExchangeRate);
        ShowFloor(unlessEdited: true);
    }

    /// <summary>Opens the page of the payout method that is paid, the UPI page when none is on.</summary>
    public void ClickPayout()
    {
        if (MainHandler.Instance.UserData is { } data && PayoutTarget.Of(data).Kind == PayoutKind.Bank)
        {
            openBankPage?.Invoke();
        }
        else
        {
            openUpiPage?.Invoke();
        }
    }

    /// <summary>Saves the typed floor price at the backend; an empty field clears it.</summary>
    public void ClickSaveFloor()
    {
        var hub = MainHandler.Instance;
        if (hub.UserData is null || minRateInput is null)
        {
            return;
        }

        if (!FloorPriceText.TryParse(minRateInput.Text, CultureInfo.CurrentCulture, out var floor))
        {
            Toasts.Show(FloorRefusal, FloorRefusalSeconds);
            return;
        }

        touchDisabler?.SetActive(true);
        hub.firebaseHandler.SetMinRate(
            floor,
            () =>
            {
                Toasts.Show("The floor price was not saved. Try again");
                touchDisabler?.SetActive(false);
            },
            () =>
            {
                Toasts.Show(floor is { } value ? "Selling only at or above " + AmountText.Rupees(value) : "Selling at any rate");
                ShowFloor();
                UpdateUI();
                touchDisabler?.SetActive(false);
            });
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
                MainHandler.Instance.firebaseHandler.ShowFailureReason();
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
        ShowFloor();
        DataRefresh.Follow(UpdateUI);
    }

    protected override void OnDeactivated() => DataRefresh.StopFollowing(UpdateUI);

    private static bool HasPayoutMethod(UserData data) =>
        !string.IsNullOrEmpty(data.EnabledUpi) || data.BankAccounts?.Any(account => account.Enabled) == true;

    private void ShowPayout(UserData data)
    {
        var target = PayoutTarget.Of(data);
        payoutText?.Text = target.Kind == PayoutKind.None ? NoPayout : PayoutPrefix + target.Text;
    }

    // Selling that is on sells nothing while the rate is below the floor: the backend waits for the rate to reach it.
    private void ShowPaused(UserData data, string? rate)
    {
        if (pausedText is null)
        {
            return;
        }

        var paused = data.IsSellingStarted && data.MinRate is { } floor
            && decimal.TryParse(rate, NumberStyles.Float, CultureInfo.InvariantCulture, out var current) && current < floor;
        pausedText.GameObject.SetActive(paused);
        helpText?.SetActive(!paused);
        if (paused)
        {
            pausedText.Text = "Paused: the rate is below your floor of " + AmountText.Rupees(data.MinRate!.Value);
        }
    }

    // The field shows the saved floor when the page opens, after a save and after a refresh, but never over what the
    // seller is typing.
    private void ShowFloor(bool unlessEdited = false)
    {
        if (minRateInput is null || MainHandler.Instance.UserData is not { } data
            || unlessEdited && (minRateInput.IsFocused || minRateInput.Text != _shownFloor))
        {
            return;
        }

        _shownFloor = data.MinRate?.ToString("0.00", CultureInfo.CurrentCulture) ?? "";
        minRateInput.SetTextWithoutNotify(_shownFloor);
    }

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
