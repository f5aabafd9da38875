namespace Backend.Storage;

/// <summary>
/// What this instance knows of commits to accounts: the ids other instances (and this one) announce through
/// PostgreSQL's <c>NOTIFY</c>, and this instance's own commits. A cache may trust what it read only while the feed is
/// live, and only if nothing was announced or committed while it read; a feed that is down (or, on SQLite, never
/// started) trusts nothing, so readers fall back to asking the database.
/// </summary>
internal sealed class AccountChangeFeed
{
    /// <summary>The channel every commit to an account is announced on, with "schema.id" as the payload.</summary>
    public const string Channel = "usdtseller_accounts";

    /// <summary>The channel a commit that may make background work due is announced on, with the schema as the payload.</summary>
    public const string WorkChannel = "usdtseller_work";

    private long _sequence;
    private long _epoch;
    private long _localCommits;
    private int _live;

    /// <summary>Raised, on the listener's thread, with the id of an account another commit changed.</summary>
    public event Action<string>? Changed;

    /// <summary>Wakes this instance's worker after its own commits and those announced on <see cref="WorkChannel"/>.</summary>
    public WorkSignal Work { get; } = new();

    public bool IsLive => Volatile.Read(ref _live) == 1;

    /// <summary>Moves on with every announcement, local commit, connection and loss: a read that saw it unchanged saw no change.</summary>
    public long Sequence => Interlocked.Read(ref _sequence);

    /// <summary>Moves on with every (re)connection: what was trusted before may have missed announcements meanwhile.</summary>
    public long Epoch => Interlocked.Read(ref _epoch);

    /// <summary>Moves on with every commit of this instance, whose account the feed does not know.</summary>
    public long LocalCommits => Interlocked.Read(ref _localCommits);

    /// <summary>The listener's application name on the server, unique to this instance.</summary>
    public string ListenerName { get; } = "usdtseller-listener-" + Guid.NewGuid().ToString("N")[..12];

    public void Announced(string accountId)
    {
        Changed?.Invoke(accountId);
        Interlocked.Increment(ref _sequence);
    }

    public void CommittedHere()
    {
        Interlocked.Increment(ref _localCommits);
        Interlocked.Increment(ref _sequence);
    }

    public void Connected()
    {
        Interlocked.Increment(ref _epoch);
        Interlocked.Increment(ref _sequence);
        Volatile.Write(ref _live, 1);
    }

    public void Lost()
    {
        Volatile.Write(ref _live, 0);
        Interlocked.Increment(ref _sequence);
    }
}
