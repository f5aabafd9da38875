using System.Collections.Concurrent;
using Backend.Storage;

namespace Backend.Accounts;

/// <summary>
/// Remembers the last record read of each account with its version. A read asks the database only
/// for the version (one primary-key lookup) and loads the whole record again when it has moved on,
/// so the answer is always the committed state, also after changes made by other instances or by
/// the operator's commands.
/// </summary>
internal sealed class RecordCache
{
    private const int MaxAccounts = 10_000;

    private readonly ConcurrentDictionary<string, VersionedRecord> records = new(StringComparer.Ordinal);

    public async Task<AccountRecord?> ReadAsync(IAccountStore store, string id, CancellationToken ct)
    {
        var loaded = await store.ReadAsync(async s =>
        {
            if (await AccountQueries.VersionAsync(s, id) is not { } version)
            {
                return null;
            }
            if (records.TryGetValue(id, out var known) && known.Version == version)
            {
                return known;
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
        records.AddOrUpdate(id, loaded, (_, known) => known.Version >= loaded.Version ? known : loaded);
        return loaded.Record;
    }
}
