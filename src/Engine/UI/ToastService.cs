namespace Engine.UI;

/// <summary>
/// Shows toasts one after another in the order asked for, each for its seconds, above everything; records each one
/// so tests can read what the user was shown.
/// </summary>
public sealed class ToastService
{
    private readonly Queue<Toast> _waiting = new();
    private readonly List<Toast> _history = [];
    private double _currentEndsAt;

    /// <summary>Raised when a toast is asked for; the window uses it to wake up.</summary>
    public event Action<Toast>? Shown;

    public Toast? Current { get; private set; }

    public IReadOnlyList<Toast> History => _history;

    public void Show(string text, float seconds = Toast.DefaultSeconds)
    {
        var toast = new Toast(text, seconds);
        _history.Add(toast);
        _waiting.Enqueue(toast);
        Shown?.Invoke(toast);
    }

    public void ClearHistory() => _history.Clear();

    /// <summary>Moves the queue on at real time <paramref name="now"/>; returns true when what is shown changed.</summary>
    internal bool Update(double now)
    {
        var changed = false;
        if (Current is not null && now >= _currentEndsAt)
        {
            Current = null;
            changed = true;
        }

        if (Current is null && _waiting.TryDequeue(out var next))
        {
            Current = next;
            _currentEndsAt = now + next.Seconds;
            changed = true;
        }

        return changed;
    }

    internal double? NextDue(double now) => Current is not null ? _currentEndsAt : _waiting.Count > 0 ? now : null;
}
