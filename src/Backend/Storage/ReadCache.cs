using System.Collections.Concurrent;

namespace Backend.Storage;

/// <summary>
/// Answers a repeated read from memory while the store says nothing has been committed since it was read, by this
/// process or any other on the same database. A store that cannot tell (<see cref="IChangeStamp"/>) is read every
/// time. What is kept must not be changed by those who receive it.
/// </summary>
internal sealed class ReadCache(IAccountStore store)
{
    internal const int MaxEntries = 1024;

    private readonly ConcurrentDictionary<string, Entry> entries = new(StringComparer.Ordinal);

    /// <summary>The reads remembered now.</summary>
    internal int Count => entries.Count;

    /// <summary>The read kept under <paramref name="key"/> (always of one type), or a new one.</summary>
    public Task<T> ReadAsync<T>(string key, Func<StoreSession, Task<T>> read, CancellationToken ct) =>
        ReadAsync(key, static _ => true, read, ct);

    /// <param name="answers">Whether a kept value can still answer this request; when not, it is read again.</param>
    public async Task<T> ReadAsync<T>(string key, Func<T, bool> answers, Func<StoreSession, Task<T>> read, CancellationToken ct)
    {
        if (store is not IChangeStamp stamps)
        {
            return await store.ReadAsync(read, ct);
        }

        // Taken before the read: a commit that lands while it runs moves the stamp on, so that value is read again next time.
        var stamp = stamps.ChangeStamp();
        if (entries.TryGetValue(key, out var known) && known.Stamp == stamp && known.Value is T value && answers(value))
        {
            return value;
        }

        var fresh = await store.ReadAsync(read, ct);
        if (entries.Count >= MaxEntries)
        {
            entries.Clear();
        }
        entries[key] = new Entry(stamp, fresh);
        return fresh;
    }

    private sealed record Entry(long Stamp, object? Value);
}
