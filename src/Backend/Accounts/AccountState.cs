using Backend.Storage;

namespace Backend.Accounts;

/// <summary>
/// The money and switches of one account, read with a row lock inside a write transaction so that a
/// check and the change it guards see the same balance.
/// </summary>
/// <remarks>
/// Taking the lock also counts up the account's version, which tells readers that a record they
/// remember may be out of date. Every change to an account goes through here.
/// </remarks>
internal sealed record AccountState(
    string Id,
    decimal Usdt,
    decimal Freeze,
    decimal Withdraw,
    bool Selling,
    string? FromWallet,
    string EnabledUpi,
    long? WithdrawRequestedAt,
    string WithdrawWallet)
{
    public decimal Available => Usdt - Freeze;

    public static Task<AccountState?> LockAsync(StoreSession session, string id)
    {
        session.Changes(id);
        return session.FirstOrDefaultAsync(
            """
            UPDATE accounts SET version = version + 1 WHERE id = @id
            RETURNING id, usdt, frozen, withdraw, selling, from_wallet, enabled_upi, withdraw_requested_at, withdraw_wallet
            """,
            r => new AccountState(
                r.GetString(0), r.GetDecimal(1), r.GetDecimal(2), r.GetDecimal(3), r.GetBoolean(4),
                r.IsDBNull(5) ? null : r.GetString(5), r.GetString(6), r.IsDBNull(7) ? null : r.GetInt64(7), r.GetString(8)),
            ("@id", id));
    }

    /// <summary>
    /// Which payout method a sale pays, the one rule for it: while a UPI id is switched on, the UPI id; else the
    /// bank account that is switched on; else none, and nothing is sold. Both lists keep at most one entry on,
    /// so a UPI id and a bank account can be on together, and then the UPI id is paid.
    /// </summary>
    public static async Task<PayoutMethod?> EnabledPayoutAsync(StoreSession session, string id, string enabledUpi)
    {
        if (enabledUpi.Length > 0)
        {
            return new PayoutMethod("UPI", enabledUpi);
        }
        var account = (string?)await session.ScalarAsync(
            "SELECT account_number FROM bank_accounts WHERE account_id = @id AND enabled = @on ORDER BY seq LIMIT 1",
            ("@id", id), ("@on", true));
        return account is null ? null : new PayoutMethod("Bank", account);
    }
}
