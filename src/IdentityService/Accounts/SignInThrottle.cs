namespace IdentityService.Accounts;

/// <summary>
/// Limits password attempts in a sliding minute: 5 per e-mail address and 20 per client address. An attempt is
/// counted when it starts and taken back when it succeeds, so a burst of parallel guesses cannot slip past the limit.
/// </summary>
internal sealed class SignInThrottle(IdentityServiceOptions options)
{
    public const int PerEmail = 5;
    public const int PerClient = 20;
    private static readonly TimeSpan Window = TimeSpan.FromMinutes(1);

    private readonly Dictionary<string, List<DateTimeOffset>> _attempts = new(StringComparer.Ordinal);
    private readonly Lock _lock = new();
    private int _sweepAt = 1024;

    /// <summary>Counts an attempt for both keys and returns its time, or null when either key is over its limit.</summary>
    public DateTimeOffset? TryBegin(string email, string client)
    {
        var now = options.Time.GetUtcNow();
        lock (_lock)
        {
            SweepIfLarge(now);
            var byEmail = Recent("email:" + email, now);
            var byClient = Recent("client:" + client, now);
            if (byEmail.Count >= PerEmail || byClient.Count >= PerClient)
            {
                return null;
            }

            byEmail.Add(now);
            byClient.Add(now);
            return now;
        }
    }

    public void Succeeded(string email, string client, DateTimeOffset started)
    {
        lock (_lock)
        {
            Forget("email:" + email, started);
            Forget("client:" + client, started);
        }
    }

    private List<DateTimeOffset> Recent(string key, DateTimeOffset now)
    {
        if (!_attempts.TryGetValue(key, out var times))
        {
            times = [];
            _attempts[key] = times;
        }

        times.RemoveAll(t => now - t >= Window);
        return times;
    }

    private void Forget(string key, DateTimeOffset started)
    {
        if (_attempts.TryGetValue(key, out var times))
        {
            times.Remove(started);
        }
    }

    // Keys of addresses that stopped trying would otherwise stay for the life of the process.
    private void SweepIfLarge(DateTimeOffset now)
    {
        if (_attempts.Count < _sweepAt)
        {
            return;
        }

        foreach (var (key, times) in _attempts.ToList())
        {
            times.RemoveAll(t => now - t >= Window);
            if (times.Count == 0)
            {
                _attempts.Remove(key);
            }
        }

        _sweepAt = Math.Max(1024, _attempts.Count * 2);
    }
}
