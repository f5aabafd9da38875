using System.Collections;
using App.Shell;
using Engine.Services;

namespace App.Session;

// The rates of the last day, which the wallet page draws under the rate.
public sealed partial class FirebaseHandler
{
    private const int RateHistoryHours = 24;

    /// <summary>Reads the last day's rates into the hub; a failure keeps what the hub had.</summary>
    public void SetRateHistory(Action? onFail, Action? onSuccess) => Begin(SetRateHistoryCor(onFail, onSuccess), onFail);

    private IEnumerator SetRateHistoryCor(Action? onFail, Action? onSuccess)
    {
        var reply = new Reply();
        yield return Send(reply, "Getting rate history", $"{Constants.URLS.TransactionApi}/getRateHistory?hours={RateHistoryHours}",
            form: null, logsBody: false);
        if (reply.Succeeded && Read(reply.Body, RateHistoryJson.Read) is { } history)
        {
            Hub.RateHistory = history;
            Log.Info("success Getting rate history");
            onSuccess?.Invoke();
            yield break;
        }

        Fail(reply, onFail);
    }
}
