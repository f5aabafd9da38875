namespace App.Shell;

/// <summary>
/// Hands the memory start-up used and left behind back to the system, once: composing the app, starting the
/// in-process services and building the first screens allocate several megabytes that are garbage a moment later,
/// and a program that then sits still allocates too little for the collector to ever run on its own, so those
/// pages stayed resident for as long as the app was left alone.
/// </summary>
internal static class StartUpGarbage
{
    /// <summary>How long after the services listen: the splash hands over and the first screen is built by then.</summary>
    public static readonly TimeSpan Settle = TimeSpan.FromSeconds(5);

    public static Task CollectOnceSettledAsync(Task servicesReady, CancellationToken ct = default) =>
        CollectOnceSettledAsync(servicesReady, Settle, CollectAndDecommit, ct);

    internal static async Task CollectOnceSettledAsync(Task servicesReady, TimeSpan settle, Action collect, CancellationToken ct)
    {
        // Services that failed to start leave the same garbage behind.
        await servicesReady.ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
        try
        {
            await Task.Delay(settle, ct).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            // The app closed first.
            return;
        }

        collect();
    }

    // The aggressive mode also gives back the free regions the collector keeps committed for later allocations; a
    // pause of a few milliseconds on a heap this small, once.
    private static void CollectAndDecommit() =>
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
}
