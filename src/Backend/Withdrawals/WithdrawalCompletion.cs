using Backend.Accounts;
using Backend.Storage;

namespace Backend.Withdrawals;

/// <summary>
/// Completes the withdrawals that have waited long enough: each is recorded as a "Withdraw" transfer
/// and the account's withdrawal in progress goes back to 0.
/// </summary>
internal static class WithdrawalCompletion
{
    private const int ClaimLimit = 200;

    /// <remarks>A withdrawal whose completion fails is left in progress, logged and tried again by the next pass.</remarks>
    public static async Task<int> RunAsync(StoreSession s, TimeProvider time, TimeSpan delay, ILogger log)
    {
        var cutoff = delay == TimeSpan.Zero ? long.MaxValue : (time.GetUtcNow() - delay).ToUnixTimeMilliseconds();
        var claimed = await s.QueryAsync(
            $"""
            SELECT id FROM accounts WHERE withdraw_requested_at IS NOT NULL AND withdraw_requested_at <= @cutoff
            ORDER BY withdraw_requested_at LIMIT {ClaimLimit}{s.Dialect.ForUpdateSkipLocked}
            """,
            r => r.GetString(0), ("@cutoff", cutoff));
        var completed = 0;
        foreach (var id in claimed)
        {
            var done = false;
            if (await s.IsolatedAsync(async () => done = await CompleteAsync(s, id, time)) is { } failure)
            {
                log.LogError("Completing the withdrawal of account {AccountId} failed, retried next pass: {Error}: {Reason}",
                    id, failure.GetType().Name, failure.Message);
            }
            else if (done)
            {
                completed++;
            }
        }
        return completed;
    }

    private static async Task<bool> CompleteAsync(StoreSession s, string id, TimeProvider time)
    {
        if (await AccountState.LockAsync(s, id) is not { WithdrawRequestedAt: not null } account)
        {
            return false;
        }
        // Read under the row lock, so request and completion times of one account are in commit order.
        var now = time.GetUtcNow();
        var at = now.ToUnixTimeMilliseconds();
        await s.ExecuteAsync(
            "UPDATE withdrawals SET completed_at = @at WHERE account_id = @id AND completed_at IS NULL", ("@at", at), ("@id", id));
        await s.ExecuteAsync(
            "UPDATE accounts SET withdraw = 0, withdraw_wallet = '', withdraw_requested_at = NULL WHERE id = @id", ("@id", id));
        await AccountQueries.AddTransferAsync(s, id, true, TransferKind.Withdraw, $"Sent to {account.WithdrawWallet}", account.Withdraw, now,
            account.WithdrawWallet);
        return true;
    }
}
