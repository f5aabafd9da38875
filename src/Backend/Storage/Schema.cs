using System.Globalization;
namespace Backend.Storage;

/// <summary>
/// The schema as an ordered list of migrations per database. Amounts are decimals: NUMERIC on
/// PostgreSQL, invariant decimal text on SQLite (whose own numbers are binary floating point), so all
/// money arithmetic happens in C# decimals inside the write transaction. Times are Unix milliseconds.
/// </summary>
internal static class Schema
{
    public static IReadOnlyList<string> Migrations(SqlDialect dialect) =>
        dialect == SqlDialect.Postgres
            ? [Version1(PostgresTypes), Version2(PostgresTypes), Version3(PostgresTypes), PostgresVersion4]
            : [Version1(SqliteTypes), Version2(SqliteTypes), Version3(SqliteTypes), SqliteVersion4];

    private sealed record Types(string Key, string Money, string Flag, string False, string Integer);

    private static readonly Types SqliteTypes = new("INTEGER PRIMARY KEY AUTOINCREMENT", "TEXT", "INTEGER", "0", "INTEGER");

    private static readonly Types PostgresTypes = new("BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY", "NUMERIC", "BOOLEAN", "FALSE", "BIGINT");

    private static string Version1(Types t) => $"""
        CREATE TABLE accounts (
            id TEXT PRIMARY KEY,
            email TEXT NOT NULL,
            email_key TEXT NOT NULL,
            usdt {t.Money} NOT NULL DEFAULT 0,
            frozen {t.Money} NOT NULL DEFAULT 0,
            withdraw {t.Money} NOT NULL DEFAULT 0,
            withdraw_wallet TEXT NOT NULL DEFAULT '',
            withdraw_requested_at {t.Integer} NULL,
            selling {t.Flag} NOT NULL DEFAULT {t.False},
            from_wallet TEXT NULL,
            enabled_upi TEXT NOT NULL DEFAULT '',
            last_sold_at {t.Integer} NOT NULL DEFAULT 0,
            created_at {t.Integer} NOT NULL,
            version {t.Integer} NOT NULL DEFAULT 0);
        CREATE UNIQUE INDEX accounts_from_wallet ON accounts (from_wallet);
        CREATE INDEX accounts_email_key ON accounts (email_key);
        CREATE INDEX accounts_selling ON accounts (selling, last_sold_at);
        CREATE INDEX accounts_withdraw_requested ON accounts (withdraw_requested_at);
        CREATE TABLE upi_ids (
            seq {t.Key},
            account_id TEXT NOT NULL,
            upi_id TEXT NOT NULL);
        CREATE UNIQUE INDEX upi_ids_account ON upi_ids (account_id, upi_id);
        CREATE TABLE bank_accounts (
            seq {t.Key},
            account_id TEXT NOT NULL,
            account_number TEXT NOT NULL,
            holder_name TEXT NOT NULL,
            bank_name TEXT NOT NULL,
            account_type TEXT NOT NULL,
            ifsc_code TEXT NOT NULL,
            enabled {t.Flag} NOT NULL DEFAULT {t.False});
        CREATE UNIQUE INDEX bank_accounts_account ON bank_accounts (account_id, account_number);
        CREATE TABLE transfers (
            seq {t.Key},
            account_id TEXT NOT NULL,
            result {t.Flag} NOT NULL,
            type TEXT NOT NULL,
            message TEXT NOT NULL,
            amount {t.Money} NOT NULL,
            time {t.Integer} NOT NULL);
        CREATE INDEX transfers_account ON transfers (account_id, seq);
        CREATE TABLE deposits (
            seq {t.Key},
            account_id TEXT NOT NULL,
            amount {t.Money} NOT NULL,
            from_address TEXT NOT NULL,
            credited {t.Flag} NOT NULL,
            time {t.Integer} NOT NULL);
        CREATE INDEX deposits_account ON deposits (account_id);
        CREATE TABLE payouts (
            seq {t.Key},
            account_id TEXT NOT NULL,
            method TEXT NOT NULL,
            destination TEXT NOT NULL,
            usdt {t.Money} NOT NULL,
            rate {t.Money} NOT NULL,
            inr {t.Money} NOT NULL,
            status TEXT NOT NULL,
            time {t.Integer} NOT NULL);
        CREATE INDEX payouts_account ON payouts (account_id);
        CREATE TABLE withdrawals (
            seq {t.Key},
            account_id TEXT NOT NULL,
            amount {t.Money} NOT NULL,
            wallet TEXT NOT NULL,
            requested_at {t.Integer} NOT NULL,
            completed_at {t.Integer} NULL);
        CREATE INDEX withdrawals_account ON withdrawals (account_id);
        CREATE TABLE settings (
            key TEXT PRIMARY KEY,
            value TEXT NOT NULL);
        """;

    /// <summary>
    /// The seller's floor price, and what a statement shows of each transfer beyond the history line: the rate
    /// and rupees of a sale and where the money went. Transfers recorded before have none of these.
    /// </summary>
    private static string Version2(Types t) => $"""
        ALTER TABLE accounts ADD COLUMN min_rate {t.Money} NULL;
        ALTER TABLE transfers ADD COLUMN rate {t.Money} NULL;
        ALTER TABLE transfers ADD COLUMN inr {t.Money} NULL;
        ALTER TABLE transfers ADD COLUMN destination TEXT NOT NULL DEFAULT '';
        """;

    /// <summary>The rates offered, one row a minute at most: the minute number is the key, so instances that record the
    /// same minute keep one row.</summary>
    private static string Version3(Types t) => $"""
        CREATE TABLE rate_history (
            minute {t.Integer} PRIMARY KEY,
            time {t.Integer} NOT NULL,
            rate {t.Money} NOT NULL);
        """;

    /// <summary>
    /// Changed accounts are announced by the writer after its commit (see the PostgreSQL store). An announcing trigger,
    /// which one build created here, would hold the server's notification lock through every commit's flush; it goes.
    /// </summary>
    private const string PostgresVersion4 = """
        DROP TRIGGER IF EXISTS account_changed ON accounts;
        DROP FUNCTION IF EXISTS announce_account_change();
        """;

    // One instance owns a SQLite file, and its readers compare versions: there was never anything to announce.
    private const string SqliteVersion4 = "SELECT 1";

    /// <summary>Applies the migrations the database has not seen yet, each in the write transaction given.</summary>
    public static async Task<int> ApplyAsync(StoreSession session)
    {
        if (session.Dialect == SqlDialect.Postgres)
        {
            // Several instances may start at once; the first one migrates, the others wait and see it done.
            await session.ExecuteAsync("SELECT pg_advisory_xact_lock(7310455)");
        }
        await session.ExecuteAsync("CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)");
        var current = Convert.ToInt32(await session.ScalarAsync("SELECT COALESCE(MAX(version), 0) FROM schema_version"), CultureInfo.InvariantCulture);
        var migrations = Migrations(session.Dialect);
        for (var version = current + 1; version <= migrations.Count; version++)
        {
            await session.ExecuteAsync(migrations[version - 1]);
            await session.ExecuteAsync("INSERT INTO schema_version (version) VALUES (@v)", ("@v", version));
        }
        return migrations.Count;
    }
}
