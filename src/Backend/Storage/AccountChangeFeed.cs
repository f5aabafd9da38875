namespace Backend.Storage;

/// <summary>
/// What this instance knows of commits to accounts: the ids other instances (and this one) announce through
/// PostgreSQL's <c>NOTIFY</c>, and this instance's own commits. Each account has a stamp that moves on with every
/// commit to it known here; a cache may trust a record only while the feed is live, in the epoch it was read in, and
/// while the account's stamp is the one taken before the read. A feed that is down (or, on SQLite, never started)
/// trusts nothing, so readers fall back to asking the database.
/// </summary>
internal sealed class AccountChangeFeed
{
    /// <summary>The channel every commit to an account is announced on, with "schema.id" as the payload.</summary>
    public const string Channel = "usdtseller_accounts";

    /// <summary>The channel a commit that may make background work due is announced on, with the schema as the payload.</summary>
    public const string WorkChannel = "usdtseller_work";

    // Accounts share stamps by the hash of their id: a commit to one costs the few that share its stamp a read, and
    // the stamps take a fixed amount of memory however many accounts there are.
    private const int StampCount = 4096;

    private readonly long[] _stamps = new long[StampCount];
    private long _epoch;
    private int _live;

    /// <summary>Raised with the id of an account a commit changed, here or (on the listener's thread) elsewhere.</summary>
    public event Action<string>? Changed;

    /// <summary>Wakes this instance's worker after its own commits and those announced on <see cref="WorkChannel"/>.</summary>
    public WorkSignal Work { get; } = new();

    public bool IsLive => Volatile.Read(ref _live) == 1;

    /// <summary>Moves on with every (re)connection: what was trusted before may have missed announcements meanwhile.</summary>
    public long Epoch => Interlocked.Read(ref _epoch);

    /// <summary>The listener's application name on the server, unique to this instance.</summary>
    public string ListenerName { get; } = "usdtseller-listener-" + Guid.NewGuid().ToString("N")[..12];

    /// <summary>Moves on with every commit to the account known here: a read that began at this stamp is current while it holds.</summary>
    public long StampOf(string accountId) => Interlocked.Read(ref _stamps[Slot(accountId)]);

    /// <summary>Whether a commit to one of the two accounts makes a remembered record of the other be read again too.</summary>
    public static bool ShareStamp(string accountId, string otherId) => Slot(accountId) == Slot(otherId);

    public void Announced(string accountId) => Moved(accountId);

    /// <summary>This instance's commit changed these accounts; their announcements come back later.</summary>
    public void CommittedHere(IReadOnlyList<string> accountIds)
    {
        foreach (var id in accountIds)
        {
            Moved(id);
        }
    }

    public void Connected()
    {
        Interlocked.Increment(ref _epoch);
        Volatile.Write(ref _live, 1);
    }

    public void Lost() => Volatile.Write(ref _live, 0);

    private void Moved(string accountId)
    {
        Interlocked.Increment(ref _stamps[Slot(accountId)]);
        Changed?.Invoke(accountId);
    }

    private static int Slot(string accountId) => StringComparer.Ordinal.GetHashCode(accountId) & (StampCount - 1);
}
