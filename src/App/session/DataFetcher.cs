using System.Collections;
using Engine.Core;
using Engine.Tasks;
using Engine.UI;

namespace App.Session;

/// <summary>Keeps the hub's data current: a refresh when it starts, then another <see cref="DelayinSeconds"/> after each one ends.</summary>
public sealed class DataFetcher : Component
{
    public int DelayinSeconds = 60;

    protected override void OnStarted()
    {
        Toasts.Show("Loading data...");
        StartRoutine(RefreshLoop());
    }

    private IEnumerator RefreshLoop()
    {
        while (true)
        {
            // A new flag each cycle: a refresh that ends after this component has gone sets a flag nobody reads.
            var ended = false;
            MainHandler.Instance.Fetch(() => ended = true, () => ended = true);
            yield return new WaitUntil(() => ended);
            yield return new WaitSeconds(DelayinSeconds);
        }
    }
}
