using App.Shell;

namespace App.Session;

// The rates of the last day, which the wallet page draws under the rate.
public sealed partial class FirebaseHandler
{
    private const int RateHistoryHours = 24;

    /// <summary>Reads the last day's rates into the hub; a failure keeps what the hub had.</summary>
    public void SetRateHistory(Action? onFail, Action? onSuccess) =>
        Request("Getting rate history", $"{Constants.URLS.TransactionApi}/getRateHistory?hours={RateHistoryHours}", form: null,
            RateHistoryJson.Read, history => Hub.RateHistory = history, onFail, onSuccess, logsBody: false);
}
