using App.Session;
using Engine.Core;
using Engine.Services;

namespace App.History;

/// <summary>
/// A word when money moves: when a refresh brings transfers not seen before while the window is in the background
/// (not focused, or minimised), a desktop notification says what they are and the window title counts them until
/// the window comes to the front again. The first record of a sign-in only sets what has been seen.
/// </summary>
public sealed class TransferNotifier : Component
{
    public const string AppName = "USDT Seller";

    private const int NamedInBody = 3;

    // How many of each transfer this sign-in has seen at most, so a history that comes back after a clear is not news.
    private readonly Dictionary<(string?, bool, string?, string?, DateTime), int> _seen = [];
    private bool _hasBaseline;
    private int _unseen;
    private string? _baseTitle;
    private IAppWindow? _window;

    /// <summary>Transfers that arrived in the background and have not been looked at yet; the title shows this count.</summary>
    public int Unseen => _unseen;

    protected override void OnActivated()
    {
        _window = Runtime.Services.TryGet<IAppWindow>();
        if (_window is not null)
        {
            _baseTitle ??= _window.Title;
            _window.FocusGained -= OnFocusGained;
            _window.FocusGained += OnFocusGained;
        }

        var hub = MainHandler.Instance;
        hub.OnNewDataFetched -= OnDataFetched;
        hub.OnNewDataFetched += OnDataFetched;
    }

    protected override void OnDeactivated()
    {
        if (MainHandler.HasInstance)
        {
            MainHandler.Instance.OnNewDataFetched -= OnDataFetched;
        }

        if (_window is not null)
        {
            _window.FocusGained -= OnFocusGained;
            OnFocusGained();
        }
    }

    private void OnFocusGained()
    {
        _unseen = 0;
        if (_window is not null && _baseTitle is not null)
        {
            _window.Title = _baseTitle;
        }
    }

    private void OnDataFetched()
    {
        if (MainHandler.Instance.UserData?.Transfers is not { } transfers)
        {
            return;
        }

        var fresh = NotSeenBefore(transfers);
        if (!_hasBaseline)
        {
            _hasBaseline = true;
            return;
        }

        if (fresh.Count == 0 || _window is null || _window.IsFocused)
        {
            return;
        }

        _unseen += fresh.Count;
        _window.Title = $"({_unseen}) {_baseTitle}";
        var (summary, body) = Describe(fresh);
        (Runtime.Services.TryGet<IDesktopNotifier>() ?? new LogNotifier()).Notify(AppName, summary, body);
    }

    private List<Transfer> NotSeenBefore(List<Transfer> transfers)
    {
        var fresh = new List<Transfer>();
        foreach (var group in transfers.Where(t => t is not null).GroupBy(t => (t.Type, t.Result, t.Amount, t.Message, t.Time)))
        {
            var count = group.Count();
            var seen = _seen.GetValueOrDefault(group.Key);
            if (count > seen)
            {
                fresh.AddRange(group.Take(count - seen));
                _seen[group.Key] = count;
            }
        }

        // Newest first, as the backend lists them.
        fresh.Sort((a, b) => transfers.IndexOf(a).CompareTo(transfers.IndexOf(b)));
        return fresh;
    }

    private static (string Summary, string Body) Describe(List<Transfer> fresh)
    {
        if (fresh.Count == 1)
        {
            return TransferText.TryDescribe(fresh[0], out var headline, out var secondLine) ? (headline, secondLine) : ("New transfer", "");
        }

        var named = fresh.Take(NamedInBody).Select(t => TransferText.TryDescribe(t, out var headline, out _) ? headline : "New transfer");
        var body = string.Join(", ", named) + (fresh.Count > NamedInBody ? $" and {fresh.Count - NamedInBody} more" : "");
        return ($"{fresh.Count} new transfers", body);
    }
}
