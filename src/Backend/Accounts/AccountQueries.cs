using System.Data.Common;
using System.Globalization;
using Backend.Storage;

namespace Backend.Accounts;

/// <summary>Reading the whole record, and creating an account on the first request of a verified user.</summary>
internal static class AccountQueries
{
    private static readonly string[] LoadStatements =
    [
        """
        SELECT id, email, usdt, selling, from_wallet, enabled_upi, frozen, withdraw, withdraw_wallet, version, min_rate
            FROM accounts WHERE id = @id
        """,
        "SELECT upi_id FROM upi_ids WHERE account_id = @id ORDER BY seq",
        """
        SELECT account_number, holder_name, bank_name, account_type, ifsc_code, enabled
            FROM bank_accounts WHERE account_id = @id ORDER BY seq
        """,
        // The history the app receives: the newest entries first, at most 100.
        "SELECT result, type, message, amount, time FROM transfers WHERE account_id = @id ORDER BY seq DESC LIMIT 100",
    ];

    /// <summary>
    /// The account's version: counted up by every change, so a remembered record of the same version
    /// is still the account as it is.
    /// </summary>
    public static async Task<long?> VersionAsync(StoreSession session, string id) =>
        await session.ScalarAsync("SELECT version FROM accounts WHERE id = @id", ("@id", id)) is { } version
            ? Convert.ToInt64(version, CultureInfo.InvariantCulture)
            : null;

    /// <summary>
    /// The whole record and the version it was read at. The account row is read first, so the lists
    /// read after it are at least as new as that version.
    /// </summary>
    public static async Task<VersionedRecord?> LoadAsync(StoreSession session, string id)
    {
        await using var results = await ResultCursor.OpenAsync(session, LoadStatements, ("@id", id));
        var reader = results.Reader;
        if (!await reader.ReadAsync())
        {
            return null;
        }
        var (email, usdt, selling, fromWallet, enabledUpi, frozen, withdraw, withdrawWallet, version) = (
            reader.GetString(1), reader.GetDecimal(2), reader.GetBoolean(3), reader.IsDBNull(4) ? "" : reader.GetString(4),
            reader.GetString(5), reader.GetDecimal(6), reader.GetDecimal(7), reader.GetString(8), reader.GetInt64(9));
        decimal? minRate = reader.IsDBNull(10) ? null : Money.Normalize(reader.GetDecimal(10));

        await results.NextAsync();
        reader = results.Reader;
        var upiIds = new List<string>();
        while (await reader.ReadAsync())
        {
            upiIds.Add(reader.GetString(0));
        }

        await results.NextAsync();
        reader = results.Reader;
        var banks = new List<BankAccountRecord>();
        while (await reader.ReadAsync())
        {
            banks.Add(new BankAccountRecord(
                reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetString(4), reader.GetBoolean(5)));
        }

        await results.NextAsync();
        reader = results.Reader;
        var transfers = new List<TransferRecord>();
        while (await reader.ReadAsync())
        {
            transfers.Add(ReadTransfer(reader));
        }

        var record = new AccountRecord(
            id, email, Money.Normalize(usdt), selling, fromWallet, upiIds, enabledUpi, banks, transfers,
            Money.Normalize(frozen), Money.Normalize(withdraw), withdrawWallet, minRate);
        return new VersionedRecord(version, record);
    }

    /// <summary>Creates the account, or brings its e-mail in line with the identity service's.</summary>
    public static async Task<bool> EnsureAsync(StoreSession session, string id, string email, DateTimeOffset now)
    {
        var changed = await session.ExecuteAsync(
            """
            INSERT INTO accounts (id, email, email_key, created_at) VALUES (@id, @email, @key, @now)
            ON CONFLICT (id) DO UPDATE SET email = excluded.email, email_key = excluded.email_key, version = accounts.version + 1
            WHERE accounts.email <> excluded.email
            """,
            ("@id", id), ("@email", email), ("@key", EmailKey(email)), ("@now", now.ToUnixTimeMilliseconds()));
        if (changed > 0)
        {
            session.Changes(id);
        }
        return changed > 0;
    }

    public static string EmailKey(string email) => email.Trim().ToLowerInvariant();

    public static async Task<string?> FindIdByEmailAsync(StoreSession session, string email) =>
        (string?)await session.ScalarAsync(
            "SELECT id FROM accounts WHERE email_key = @key ORDER BY created_at LIMIT 1", ("@key", EmailKey(email)));

    /// <param name="destination">Where the money went: the UPI id or bank account paid, the wallet withdrawn to.</param>
    /// <param name="rate">The INR per USDT of a sale.</param>
    /// <param name="inr">The rupees a sale pays.</param>
    public static Task AddTransferAsync(
        StoreSession session,
        string accountId,
        bool result,
        string type,
        string message,
        decimal amount,
        DateTimeOffset time,
        string destination = "",
        decimal? rate = null,
        decimal? inr = null) =>
        session.ExecuteAsync(
            """
            INSERT INTO transfers (account_id, result, type, message, amount, time, destination, rate, inr)
            VALUES (@a, @r, @t, @m, @amount, @time, @destination, @rate, @inr)
            """,
            ("@a", accountId), ("@r", result), ("@t", type), ("@m", message), ("@amount", Money.Normalize(amount)),
            ("@time", time.ToUnixTimeMilliseconds()), ("@destination", destination),
            ("@rate", rate is { } r ? Money.Normalize(r) : null), ("@inr", inr is { } i ? Money.Normalize(i) : null));

    private static TransferRecord ReadTransfer(DbDataReader reader) =>
        new(reader.GetBoolean(0), reader.GetString(1), reader.GetString(2), Money.Text(reader.GetDecimal(3)), TimeText(reader.GetInt64(4)));

    /// <summary>A stored time as ISO 8601 in UTC, to the second.</summary>
    public static string TimeText(long unixMilliseconds) =>
        DateTimeOffset.FromUnixTimeMilliseconds(unixMilliseconds).UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);
}
