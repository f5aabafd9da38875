using System.Collections;
using Engine.Core;
using Engine.Tasks;
using Engine.UI;

namespace App.Session;

/// <summary>
/// Keeps the hub's data current: a refresh when it starts, then another <see cref="DelayinSeconds"/> after each one
/// ends. After a start without a connection it says so once and tries again every <see cref="OfflineRetrySeconds"/>,
/// without a word, until a refresh gets through.
/// </summary>
public sealed class DataFetcher : Component
{
    public const string OfflineMessage = "You are offline; showing your last data.";

    public int DelayinSeconds = 60;

    public int OfflineRetrySeconds = 10;

    private static FirebaseHandler? Client => MainHandler.Instance.firebaseHandler;

    protected override void OnStarted()
    {
        Toasts.Show(Client is { StartedOffline: true } ? OfflineMessage : "Loading data...");
        StartRoutine(RefreshLoop());
    }

    private IEnumerator RefreshLoop()
    {
        while (true)
        {
            // New flags each cycle: a refresh that ends after this component has gone sets flags nobody reads.
            var ended = false;
            var fetched = false;
            MainHandler.Instance.Fetch(() => ended = true, () => ended = fetched = true);
            yield return new WaitUntil(() => ended);
            if (fetched && Client is { } client)
            {
                client.StartedOffline = false;
            }

            yield return new WaitSeconds(Client is { StartedOffline: true } ? OfflineRetrySeconds : DelayinSeconds);
        }
    }
}
