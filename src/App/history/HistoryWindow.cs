using System.Globalization;
using App.Session;
using App.Shell;
using Engine.Core;
using Engine.UI;

namespace App.History;

/// <summary>
/// The history page: the user's sells, top-ups and withdrawals as the backend last reported them, one per row slot,
/// and a button that clears them all. Redrawn on every data refresh while shown.
/// </summary>
public sealed class HistoryWindow : Component
{
    public HistoryItem[] historyItems = [];

    public Label? noneText;

    public Button? clearButton;

    public NotificationNavItem? notificationNavItem;

    /// <summary>Saves every transfer as a CSV statement; shown with <see cref="clearButton"/>.</summary>
    public Button? exportButton;

    public StatementExport? statementExport;

    /// <summary>Asked before clearing: offers the export first.</summary>
    public GameObject? clearQuestion;

    public PopupCloser? clearQuestionCloser;

    public void UpdateUI()
    {
        var transfers = MainHandler.Instance.UserData?.Transfers;
        if (transfers is null)
        {
            return;
        }

        noneText?.GameObject.SetActive(transfers.Count == 0);
        clearButton?.GameObject.SetActive(transfers.Count > 0);
        exportButton?.GameObject.SetActive(transfers.Count > 0);
        foreach (var item in historyItems)
        {
            item.GameObject.SetActive(false);
        }

        // The zone is a service so that a run can be pinned to one; the device's zone otherwise.
        var zone = Runtime.Services.TryGet<TimeZoneInfo>() ?? TimeZoneInfo.Local;
        var culture = CultureInfo.CurrentCulture;
        for (var i = 0; i < transfers.Count && i < historyItems.Length; i++)
        {
            var transfer = transfers[i];
            if (transfer is null || !TransferText.TryDescribe(transfer, out var headline, out var secondLine))
            {
                continue;
            }

            var item = historyItems[i];
            item.Set(transfer.Result, headline, secondLine, TransferText.Time(transfer.Time, zone, culture));
            item.GameObject.SetActive(true);
        }
    }

    /// <summary>Clears the history here at once; the backend is asked to do the same and its answer is not awaited.</summary>
    public void OnClickClear() => Clear(upTo: null);

    // After an export the backend clears only what the statement holds: a transfer that arrived while it was saved
    // stays, and shows again with the next refresh.
    private void Clear(string? upTo)
    {
        var hub = MainHandler.Instance;
        hub.firebaseHandler?.ClearTransfers(upTo, null, null);
        hub.UserData?.Transfers?.Clear();
        UpdateUI();
        notificationNavItem?.UpdateUI();
    }

    public void OnClickExport() => statementExport?.Export();

    /// <summary>Asks before clearing, offering to save the statement first.</summary>
    public void OnClickAskClear() => clearQuestion?.SetActive(true);

    /// <summary>Saves the statement and clears the history once it is saved; a failed export clears nothing.</summary>
    public void OnClickExportAndClear()
    {
        clearQuestionCloser?.Close();
        statementExport?.Export(onSaved: newest => Clear(newest));
    }

    public void OnClickClearWithoutExport()
    {
        clearQuestionCloser?.Close();
        OnClickClear();
    }

    protected override void OnActivated() => DataRefresh.Follow(UpdateUI);

    protected override void OnDeactivated() => DataRefresh.StopFollowing(UpdateUI);
}
