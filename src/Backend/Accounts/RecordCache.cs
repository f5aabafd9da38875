using System.Collections.Concurrent;
using Backend.Storage;

namespace Backend.Accounts;

/// <summary>
/// Remembers the last record read of each account with its version. While the <see cref="AccountChangeFeed"/> is
/// live, a record is served from memory until an announcement for its account (or a commit to it here) moves the
/// account's stamp on from the one taken before the record was read; commits to other accounts leave it be. A store
/// that tells of every commit itself (SQLite's data version, <see cref="IChangeStamp"/>) has it served from memory
/// until anything at all is committed. Otherwise a read asks the database only for the version (one primary-key
/// lookup) and loads the whole record again when it has moved on, so the answer is always the committed state, also
/// after changes made by other instances or by the operator's commands.
/// </summary>
internal sealed class RecordCache
{
    private const int MaxAccounts = 10_000;

    private readonly ConcurrentDictionary<string, Entry> records = new(StringComparer.Ordinal);
    private readonly AccountChangeFeed feed;
    private long hits;

    public RecordCache(AccountChangeFeed feed)
    {
        this.feed = feed;
        feed.Changed += id => records.TryRemove(id, out _);
    }

    /// <summary>Reads served from memory without asking the database.</summary>
    internal long Hits => Interlocked.Read(ref hits);

    public async Task<AccountRecord?> ReadAsync(IAccountStore store, string id, CancellationToken ct)
    {
        // Taken before the read, so that a commit while it runs leaves the entry stale rather than trusted.
        long? dataVersion = store is IChangeStamp versions ? versions.ChangeStamp() : null;
        if (records.TryGetValue(id, out var cached) && IsCurrent(id, cached, dataVersion))
        {
            Interlocked.Increment(ref hits);
            return cached.Loaded.Record;
        }

        // Taken before the read: a commit the read may have missed moves the stamp on after it.
        var (epoch, stamp) = (feed.Epoch, feed.StampOf(id));
        var loaded = await store.ReadAsync(async s =>
        {
            if (await AccountQueries.VersionAsync(s, id) is not { } version)
            {
                return null;
            }
            if (records.TryGetValue(id, out var known) && known.Loaded.Version == version)
            {
                return known.Loaded;
            }
            return await AccountQueries.LoadAsync(s, id);
        }, ct);
        if (loaded is null)
        {
            return null;
        }
        if (records.Count >= MaxAccounts)
        {
            records.Clear();
        }

        var entry = new Entry(loaded, epoch, stamp, dataVersion);
        records.AddOrUpdate(id, entry, (_, known) => known.Loaded.Version > loaded.Version ? known : entry);
        return loaded.Record;
    }

    private bool IsCurrent(string id, Entry entry, long? dataVersion) =>
        (dataVersion is not null && entry.DataVersion == dataVersion)
        || (feed.IsLive && entry.Epoch == feed.Epoch && entry.Stamp == feed.StampOf(id));

    private sealed record Entry(VersionedRecord Loaded, long Epoch, long Stamp, long? DataVersion);
}
