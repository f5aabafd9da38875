using App.Session;
using Engine.Core;

namespace App.History;

/// <summary>The red dot on the navigation bar's history item: on exactly while the history holds a transfer.</summary>
public sealed class NotificationNavItem : Component
{
    public GameObject? redDot;

    public void UpdateUI()
    {
        var transfers = MainHandler.Instance.UserData?.Transfers;
        redDot?.SetActive(transfers is { Count: > 0 });
    }

    protected override void OnActivated() => DataRefresh.Follow(UpdateUI);

    protected override void OnDeactivated() => DataRefresh.StopFollowing(UpdateUI);
}
