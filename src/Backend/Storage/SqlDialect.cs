namespace Backend.Storage;

/// <summary>The few places where the SQL of the two databases differs.</summary>
internal sealed record SqlDialect(string Name, string ForUpdate, string ForUpdateSkipLocked)
{
    public static readonly SqlDialect Sqlite = new("sqlite", "", "");

    public static readonly SqlDialect Postgres = new("postgres", " FOR UPDATE", " FOR UPDATE SKIP LOCKED");
}
