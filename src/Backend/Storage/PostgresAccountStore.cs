using Npgsql;

namespace Backend.Storage;

/// <summary>
/// PostgreSQL through a pooled data source: every write is its own transaction, serialised per account
/// by row locks, so several backend instances can share one database. The server groups concurrent
/// commits itself.
/// </summary>
internal sealed class PostgresAccountStore(string connectionString, AccountChangeFeed feed) : IAccountStore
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
                var result = await change(new StoreSession(connection, transaction, Dialect));
                await transaction.CommitAsync(ct);
                feed.CommittedHere();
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
