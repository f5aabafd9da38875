/*
 * Reports its push or pop finished inside the hook by default; with a hold flag set, the test must
 * do so later through FinishPush or FinishPop.
 */
using VantryUI;

namespace App.Tests.Screens;

// A screen that writes each hook into a shared journal as "id:hook" and can hold its push or pop open.
public sealed class RecordingScreen : Screen
{
    /// <summary>
    /// Entries from several screens can be compared in order only if they are given the same list.
    /// </summary>
    public List<string> Journal { get; set; } = [];

    public bool HoldPush { get; set; }

    public bool HoldPop { get; set; }

    public int SetupCount { get; private set; }

    /// <summary>
    /// Gains one entry per push, null included, so a reused screen shows its earlier pushes too.
    /// </summary>
    public List<Data?> ReceivedData { get; } = [];

    public override void OnSetup()
    {
        SetupCount++;
        Record("setup");
    }

    public override void OnPush(Data? data)
    {
        ReceivedData.Add(data);
        // Recorded before finishing, because PushFinished can start the next queued request at
        // once and its entries would otherwise come first.
        Record("push");
        if (!HoldPush)
        {
            PushFinished();
        }
    }

    public override void OnPop()
    {
        Record("pop");
        if (!HoldPop)
        {
            PopFinished();
        }
    }

    public override void OnFocus() => Record("focus");

    public override void OnFocusLost() => Record("focusLost");

    public void FinishPush() => PushFinished();

    public void FinishPop() => PopFinished();

    private void Record(string hook) => Journal.Add($"{id}:{hook}");
}
