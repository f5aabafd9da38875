using System.Collections.Concurrent;
using Backend.Storage;

namespace Backend.Accounts;

/// <summary>
/// Remembers the last record read of each account with its version. While the <see cref="AccountChangeFeed"/> is
/// live, a record read with no announcement or commit meanwhile is served from memory until an announcement for
/// its account (or a commit here) says it moved on. Otherwise a read asks the database only for the version (one
/// primary-key lookup) and loads the whole record again when it has moved on, so the answer is always the committed
/// state, also after changes made by other instances or by the operator's commands.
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
        if (records.TryGetValue(id, out var cached) && IsCurrent(cached))
        {
            Interlocked.Increment(ref hits);
            return cached.Loaded.Record;
        }

        var (sequence, epoch, commits) = (feed.Sequence, feed.Epoch, feed.LocalCommits);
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

        var entry = new Entry(loaded, epoch, commits, feed.IsLive && feed.Sequence == sequence);
        records.AddOrUpdate(id, entry, (_, known) => known.Loaded.Version > loaded.Version ? known : entry);
        return loaded.Record;
    }

    private bool IsCurrent(Entry entry) =>
        entry.Trusted && feed.IsLive && entry.Epoch == feed.Epoch && entry.LocalCommits == feed.LocalCommits;

    private sealed record Entry(VersionedRecord Loaded, long Epoch, long LocalCommits, bool Trusted);
}
