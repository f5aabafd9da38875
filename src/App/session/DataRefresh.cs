namespace App.Session;

/// <summary>How a page follows the hub's data refresh while it is shown.</summary>
public static class DataRefresh
{
    /// <summary>
    /// Subscribes <paramref name="redraw"/> to <see cref="MainHandler.OnNewDataFetched"/> once however often the page
    /// is shown, and redraws at once so the page shows the data as it is now.
    /// </summary>
    public static void Follow(Action redraw)
    {
        var hub = MainHandler.Instance;
        hub.OnNewDataFetched -= redraw;
        hub.OnNewDataFetched += redraw;
        redraw();
    }

    /// <summary>Ends what <see cref="Follow"/> began; a hub that is already gone has nothing to end.</summary>
    public static void StopFollowing(Action redraw)
    {
        if (MainHandler.HasInstance)
        {
            MainHandler.Instance.OnNewDataFetched -= redraw;
        }
    }
}
