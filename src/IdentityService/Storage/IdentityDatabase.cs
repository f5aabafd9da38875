/*
 * Holds the connection string for one SQLite file and hands out connections made from it. The
 * constructor prepares the file and runs the schema synchronously, so once an instance exists
 * OpenAsync can be called straight away. Each OpenAsync call returns a separate connection that
 * the caller disposes, which puts it back in the pool. Dispose empties that pool and belongs after
 * the last use.
 */
using Microsoft.Data.Sqlite;
using UsdtSeller.Platform;

namespace IdentityService.Storage;

/// <summary>Opens connections to the accounts database (<c>identity.db</c> in the data folder) and creates its tables.</summary>
internal sealed class IdentityDatabase : IDisposable
{
    /// <summary>
    /// Runs at each start, so the tables and indexes are created only when absent. Editing a column
    /// here therefore leaves a table that already exists as it was. The WAL setting is stored in
    /// the database file, so connections opened later need not repeat it.
    /// </summary>
    private const string Schema = """
        PRAGMA journal_mode = WAL;
        CREATE TABLE IF NOT EXISTS users (
            local_id TEXT PRIMARY KEY,
            email TEXT NOT NULL UNIQUE,
            password_hash TEXT NOT NULL,
            email_verified INTEGER NOT NULL DEFAULT 0,
            disabled INTEGER NOT NULL DEFAULT 0,
            created_at INTEGER NOT NULL,
            last_login_at INTEGER NOT NULL,
            password_updated_at INTEGER NOT NULL
        );
        CREATE TABLE IF NOT EXISTS refresh_tokens (
            token_hash TEXT PRIMARY KEY,
            local_id TEXT NOT NULL REFERENCES users(local_id),
            auth_time INTEGER NOT NULL,
            created_at INTEGER NOT NULL,
            revoked INTEGER NOT NULL DEFAULT 0
        );
        CREATE INDEX IF NOT EXISTS refresh_tokens_by_user ON refresh_tokens(local_id);
        CREATE TABLE IF NOT EXISTS oob_codes (
            code TEXT PRIMARY KEY,
            local_id TEXT NOT NULL REFERENCES users(local_id),
            email TEXT NOT NULL,
            request_type TEXT NOT NULL,
            link TEXT NOT NULL,
            created_at INTEGER NOT NULL,
            expires_at INTEGER NOT NULL,
            used_at INTEGER
        );
        CREATE INDEX IF NOT EXISTS oob_codes_by_email ON oob_codes(email);
        CREATE TABLE IF NOT EXISTS throttle_hits (
            bucket TEXT NOT NULL,
            at INTEGER NOT NULL
        );
        CREATE INDEX IF NOT EXISTS throttle_hits_by_bucket ON throttle_hits(bucket, at);
        CREATE INDEX IF NOT EXISTS throttle_hits_by_time ON throttle_hits(at);
        """;

    private readonly string _connectionString;

    public IdentityDatabase(IdentityServiceOptions options)
    {
        FilePath = Path.Combine(options.DataDirectory, "identity.db");
        // Comes before the first Open, because ReadWriteCreate would otherwise let SQLite create
        // the file itself.
        PrivateDataFolder.PrepareDatabaseFile(FilePath);
        // SQLite enforces foreign keys per connection, so the setting sits in the shared string
        // rather than in the schema. The timeout is in seconds and bounds how long a command
        // retries while another connection holds a lock.
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            ForeignKeys = true,
            DefaultTimeout = 30,
        }.ToString();
        using var connection = new SqliteConnection(_connectionString);
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = Schema;
        command.ExecuteNonQuery();
    }

    public string FilePath { get; }

    // Pooled connections keep the file open after the host stops, which would keep the data folder from being removed.
    public void Dispose()
    {
        // The pool is found by its connection string, so this connection need not be opened.
        using var connection = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(connection);
    }

    public async Task<SqliteConnection> OpenAsync(CancellationToken ct)
    {
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync(ct);
        return connection;
    }
}
