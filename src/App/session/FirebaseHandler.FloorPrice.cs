using System.Collections;
using System.Globalization;
using App.Shell;
using Engine.Services;

namespace App.Session;

// The seller's floor price: the backend sells nothing for the account while the rate is below it.
public sealed partial class FirebaseHandler
{
    /// <summary>Sets the floor price; null clears it, so any rate will do. On success the hub's record carries it.</summary>
    public void SetMinRate(decimal? minRate, Action? onFail, Action? onSuccess) =>
        Begin(SetMinRateCor(minRate, onFail, onSuccess), onFail);

    private IEnumerator SetMinRateCor(decimal? minRate, Action? onFail, Action? onSuccess)
    {
        var text = minRate?.ToString(CultureInfo.InvariantCulture) ?? "";
        var reply = new Reply();
        yield return Send(reply, "Setting the floor price", Constants.URLS.UserApi + "/setMinRate",
            u => [Field("_id", u.UserId), Field("minRate", text)]);
        if (!reply.Succeeded)
        {
            onFail?.Invoke();
            yield break;
        }

        Hub.UserData?.MinRate = minRate;
        Log.Info("success Setting the floor price");
        onSuccess?.Invoke();
    }
}
