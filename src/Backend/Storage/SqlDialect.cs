namespace Backend.Storage;

/// <summary>The few places where the two databases are used differently.</summary>
/// <param name="ForUpdateSkipLocked">How a worker claims rows that another instance may be claiming too.</param>
/// <param name="BatchStatements">
/// Whether several statements go to the server as one command: one round trip on PostgreSQL, while
/// Microsoft.Data.Sqlite runs them many times faster as separate commands on the same connection.
/// </param>
internal sealed record SqlDialect(string Name, string ForUpdateSkipLocked, bool BatchStatements)
{
    public static readonly SqlDialect Sqlite = new("sqlite", "", BatchStatements: false);

    public static readonly SqlDialect Postgres = new("postgres", " FOR UPDATE SKIP LOCKED", BatchStatements: true);
}
