using System.Globalization;
using IdentityService.Storage;
using Microsoft.Data.Sqlite;

namespace IdentityService.Throttling;

/// <summary>
/// The <c>throttle_hits</c> table: one row per counted request, by bucket (what is limited, such as one
/// client address's sign-ups). Kept in the database so that a restart does not hand out a fresh allowance.
/// Every check and the hit it records run in one transaction, one at a time, so that a burst of parallel
/// requests cannot all pass the same check.
/// </summary>
internal sealed class ThrottleStore(IdentityDatabase database, IdentityServiceOptions options) : IDisposable
{
    /// <summary>No limit looks further back than this; older hits are dropped.</summary>
    public static readonly TimeSpan LongestWindow = TimeSpan.FromDays(1);

    private readonly SemaphoreSlim _gate = new(1, 1);

    public DateTimeOffset Now => options.Time.GetUtcNow();

    /// <summary>Runs <paramref name="work"/> alone, in one transaction over the hits.</summary>
    public async Task<T> RunAsync<T>(Func<Hits, Task<T>> work, CancellationToken ct)
    {
        await _gate.WaitAsync(ct);
        try
        {
            await using var connection = await database.OpenAsync(ct);
            await using var transaction = (SqliteTransaction)await connection.BeginTransactionAsync(ct);
            var hits = new Hits(connection, transaction);
            await hits.DropOlderThanAsync(Now - LongestWindow, ct);
            var result = await work(hits);
            await transaction.CommitAsync(ct);
            return result;
        }
        finally
        {
            _gate.Release();
        }
    }

    public void Dispose() => _gate.Dispose();

    /// <summary>The hits as one transaction sees them.</summary>
    internal sealed class Hits(SqliteConnection connection, SqliteTransaction transaction)
    {
        public async Task<int> CountSinceAsync(string bucket, DateTimeOffset since, CancellationToken ct) =>
            Convert.ToInt32(
                await ScalarAsync("SELECT count(*) FROM throttle_hits WHERE bucket = $b AND at > $t", bucket, since, ct), CultureInfo.InvariantCulture);

        public async Task<DateTimeOffset?> LatestAsync(string bucket, CancellationToken ct) =>
            await ScalarAsync("SELECT max(at) FROM throttle_hits WHERE bucket = $b AND at > $t", bucket, DateTimeOffset.MinValue, ct)
                is long at ? DateTimeOffset.FromUnixTimeMilliseconds(at) : null;

        /// <returns>The hit's row id, to take it back with <see cref="RemoveAsync"/>.</returns>
        public async Task<long> AddAsync(string bucket, DateTimeOffset at, CancellationToken ct) =>
            (long)(await ScalarAsync("INSERT INTO throttle_hits (bucket, at) VALUES ($b, $t) RETURNING rowid", bucket, at, ct))!;

        public Task RemoveAsync(long hit, CancellationToken ct) => ExecuteAsync("DELETE FROM throttle_hits WHERE rowid = $id", ("$id", hit), ct);

        public Task ClearAsync(string bucket, CancellationToken ct) => ExecuteAsync("DELETE FROM throttle_hits WHERE bucket = $b", ("$b", bucket), ct);

        public Task DropOlderThanAsync(DateTimeOffset cutoff, CancellationToken ct) =>
            ExecuteAsync("DELETE FROM throttle_hits WHERE at <= $t", ("$t", cutoff.ToUnixTimeMilliseconds()), ct);

        private async Task<object?> ScalarAsync(string sql, string bucket, DateTimeOffset time, CancellationToken ct)
        {
            await using var command = connection.CreateCommand();
            command.Transaction = transaction;
            command.CommandText = sql;
            command.Parameters.AddWithValue("$b", bucket);
            command.Parameters.AddWithValue("$t", time == DateTimeOffset.MinValue ? long.MinValue : time.ToUnixTimeMilliseconds());
            var value = await command.ExecuteScalarAsync(ct);
            return value is DBNull ? null : value;
        }

        private async Task ExecuteAsync(string sql, (string Name, object Value) parameter, CancellationToken ct)
        {
            await using var command = connection.CreateCommand();
            command.Transaction = transaction;
            command.CommandText = sql;
            command.Parameters.AddWithValue(parameter.Name, parameter.Value);
            await command.ExecuteNonQueryAsync(ct);
        }
    }
}
