/*
 * Accepts a withdrawal request by changing database rows only. Amount and wallet are checked on
 * their own first, then against the account's state under its lock. An accepted request is
 * recorded twice, in the withdraw columns of the accounts row and as a withdrawals row with no
 * completion time; WithdrawalCompletion later clears the first and stamps the second. Both writes
 * belong to one transaction, so neither is kept without the other.
 */
using Backend.Accounts;
using Backend.Auth;
using Backend.Json;
using Backend.Settings;
using Backend.Storage;
using Backend.Transactions;
using Backend.Validation;
using Microsoft.AspNetCore.Http.HttpResults;

namespace Backend.Withdrawals;

/// <summary>
/// Accepting a withdrawal moves the amount from the balance to the withdrawal in progress in the same
/// transaction as its checks; the worker completes it later.
/// </summary>
internal static class WithdrawApi
{
    public static RouteGroupBuilder MapWithdrawals(this RouteGroupBuilder group)
    {
        group.MapPost("/withdraw", WithdrawAsync);
        return group;
    }

    private static async Task<Results<Ok<MessageReply>, BadRequest<ErrorReply>>> WithdrawAsync(
        UserRequest request, IAccountStore store, BackendSettings settings, TimeProvider time, CancellationToken ct)
    {
        var wallet = request.Field("wallet");
        if (!Money.TryParse(request.Field("amount"), out var amount) || amount <= 0)
        {
            return Refusal.Because("Enter an amount above 0, such as 12.5.");
        }
        if (!Money.HasAtMostUsdtDecimals(amount))
        {
            return Refusal.Because("An amount can have at most 6 decimals.");
        }
        if (!TronAddress.IsValid(wallet))
        {
            return Refusal.Because("Enter a valid TRON (TRC20) wallet address.");
        }
        // Done before the write, so the balance check, both stored rows and the reply use the same
        // value.
        amount = Money.Normalize(amount);
        var refusal = await store.WriteAsync(async s =>
        {
            if (await AccountState.LockAsync(s, request.AccountId) is not { } account)
            {
                return Refusal.NoAccount;
            }
            // Read under the row lock, so request and completion times of one account are in commit order.
            var now = time.GetUtcNow().ToUnixTimeMilliseconds();
            if (wallet == await MarketSettings.DepositAddressAsync(s, settings))
            {
                return "You cannot withdraw to the deposit address.";
            }
            // One withdrawal at a time, because the accounts row has room for one. If 5 were
            // accepted while 10 was in progress, withdraw would be overwritten with 5, and
            // completion would record a transfer of 5 although 15 had left the balance.
            if (account.Withdraw > 0 || account.WithdrawRequestedAt is not null)
            {
                return "A withdrawal is already in progress. Wait until it is completed.";
            }
            // The whole available balance may be withdrawn. Math.Max keeps the message from naming
            // a negative limit.
            if (amount > account.Available)
            {
                return $"Insufficient balance: at most {Money.Text(Math.Max(account.Available, 0))} USDT can be withdrawn.";
            }
            // With usdt at 100 and a request for 12.5, usdt becomes 87.5 and withdraw 12.5. The
            // request time set here is what the worker compares with the withdrawal delay.
            await s.ExecuteAsync(
                """
                UPDATE accounts SET usdt = @usdt, withdraw = @amount, withdraw_wallet = @wallet, withdraw_requested_at = @now
                WHERE id = @id
                """,
                ("@usdt", Money.Normalize(account.Usdt - amount)), ("@amount", amount), ("@wallet", wallet), ("@now", now), ("@id", account.Id));
            await s.ExecuteAsync(
                "INSERT INTO withdrawals (account_id, amount, wallet, requested_at) VALUES (@id, @amount, @wallet, @now)",
                ("@id", account.Id), ("@amount", amount), ("@wallet", wallet), ("@now", now));
            // Reached only when the request is accepted. It lets the commit wake MoneyWorker,
            // which may be sleeping towards a due time worked out before this withdrawal existed.
            s.MakesWorkDue();
            return null;
        }, ct);
        return Refusal.OrDone(refusal, $"Withdrawal of {Money.Text(amount)} USDT requested");
    }
}
