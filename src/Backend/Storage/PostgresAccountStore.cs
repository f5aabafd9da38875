using Npgsql;

namespace Backend.Storage;

/// <summary>
/// PostgreSQL through a pooled data source: every write is its own transaction, serialised per account
/// by row locks, so several backend instances can share one database. The server groups concurrent
/// commits itself.
/// </summary>
internal sealed class PostgresAccountStore(string connectionString, AccountChangeFeed feed, ILogger log) : IAccountStore
{
    private const int Attempts = 5;

    private readonly NpgsqlDataSource dataSource = NpgsqlDataSource.Create(Tuned(connectionString));

    public SqlDialect Dialect => SqlDialect.Postgres;

    public Task MigrateAsync(CancellationToken ct) => WriteAsync(Schema.ApplyAsync, ct);

    public async Task<T> ReadAsync<T>(Func<StoreSession, Task<T>> read, CancellationToken ct)
    {
        await using var connection = await dataSource.OpenConnectionAsync(ct);
        return await read(new StoreSession(connection, null, Dialect));
    }

    public async Task<T> WriteAsync<T>(Func<StoreSession, Task<T>> change, CancellationToken ct)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                await using var connection = await dataSource.OpenConnectionAsync(ct);
                await using var transaction = await connection.BeginTransactionAsync(ct);
                var session = new StoreSession(connection, transaction, Dialect);
                var result = await change(session);
                await transaction.CommitAsync(ct);
                feed.CommittedHere(session.ChangedAccounts);
                if (session.WakesWorker)
                {
                    feed.Work.Raise();
                }
                await AnnounceAsync(connection, session.ChangedAccounts, session.WakesWorker);
                return result;
            }
            catch (PostgresException ex) when (ex.SqlState == PostgresErrorCodes.UniqueViolation)
            {
                throw new StoreConflictException("A uniqueness rule was broken.", ex);
            }
            catch (PostgresException ex) when (attempt < Attempts && ex.IsTransient)
            {
                // Deadlock or serialisation failure: nothing was committed, so the change runs again.
            }
        }
    }

    public ValueTask DisposeAsync() => dataSource.DisposeAsync();

    /// <summary>
    /// Tells the other instances which accounts changed, after the commit and outside its transaction: a NOTIFY
    /// inside it would hold the server's notification lock through the commit's flush to disk, so that all writers
    /// would commit one at a time. The change is durable by now, so a failure here is logged, not thrown: the other
    /// instances learn of it at the account's next change, or at once if their listener reconnects meanwhile.
    /// </summary>
    private async Task AnnounceAsync(NpgsqlConnection connection, IReadOnlyList<string> accounts, bool wakesWorkers)
    {
        if (accounts.Count == 0 && !wakesWorkers)
        {
            return;
        }

        try
        {
            await using var announce = new NpgsqlCommand(
                wakesWorkers
                    ? """
                      SELECT pg_notify(@channel, current_schema() || '.' || id) FROM unnest(@ids) AS id
                      UNION ALL SELECT pg_notify(@work, current_schema())
                      """
                    : "SELECT pg_notify(@channel, current_schema() || '.' || id) FROM unnest(@ids) AS id",
                connection);
            announce.Parameters.AddWithValue("channel", AccountChangeFeed.Channel);
            announce.Parameters.AddWithValue("ids", accounts.ToArray());
            if (wakesWorkers)
            {
                announce.Parameters.AddWithValue("work", AccountChangeFeed.WorkChannel);
            }
            await announce.ExecuteNonQueryAsync(CancellationToken.None);
        }
        catch (NpgsqlException ex)
        {
            log.LogWarning("Changed accounts could not be announced to the other instances: {Reason}", ex.Message);
        }
    }

    /// <summary>
    /// Our statements are few and run constantly: letting the server keep them prepared saves it
    /// parsing and planning each one (unless the connection string sets its own limit). And since the
    /// service never changes a session's state, a pooled connection needs no reset between uses.
    /// </summary>
    private static string Tuned(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString) { NoResetOnClose = true };
        if (builder.MaxAutoPrepare == 0)
        {
            builder.MaxAutoPrepare = 64;
        }
        return builder.ToString();
    }
}
