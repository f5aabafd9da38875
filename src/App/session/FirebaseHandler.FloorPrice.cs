using System.Globalization;
using App.Shell;

namespace App.Session;

// The seller's floor price: the backend sells nothing for the account while the rate is below it.
public sealed partial class FirebaseHandler
{
    /// <summary>Sets the floor price; null clears it, so any rate will do. On success the hub's record carries it.</summary>
    public void SetMinRate(decimal? minRate, Action? onFail, Action? onSuccess) =>
        Request("Setting the floor price", Constants.URLS.UserApi + "/setMinRate",
            u => [Field("_id", u.UserId), Field("minRate", minRate?.ToString(CultureInfo.InvariantCulture) ?? "")],
            () => Hub.UserData?.MinRate = minRate, onFail, onSuccess);
}
