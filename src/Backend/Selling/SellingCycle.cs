using Backend.Accounts;
using Backend.Settings;
using Backend.Storage;
using Backend.Transactions;

namespace Backend.Selling;

/// <summary>
/// One pass of selling: every account that sells, has an enabled payout method, more than its frozen
/// amount and no floor price above the current rate sells one step at that rate, recorded as a "Sell"
/// transfer and a payout owed. An account whose floor is above the rate is paused: it keeps its place
/// in the queue and sells again once the rate reaches the floor.
/// Accounts are claimed with row locks that other instances skip, so two instances never sell the
/// same account in the same interval.
/// </summary>
internal static class SellingCycle
{
    private const int ClaimLimit = 200;

    /// <param name="ignoreInterval">Sell a step now even where the last one is less than an interval ago.</param>
    /// <remarks>An account whose step fails is left as it was, logged and claimed again by the next pass.</remarks>
    public static async Task<int> RunAsync(StoreSession s, BackendSettings settings, DateTimeOffset now, bool ignoreInterval, ILogger log)
    {
        if (await MarketSettings.RateAsync(s, settings) is not { } rate)
        {
            return 0;
        }
        if (!Money.IsRate(rate))
        {
            log.LogError("Nothing sold: the exchange rate {Rate} is not above 0 and at most {Max}; set it again", rate, Money.MaxRate);
            return 0;
        }
        var cutoff = ignoreInterval ? long.MaxValue : (now - settings.SellInterval).ToUnixTimeMilliseconds();
        var claimed = await s.QueryAsync(
            $"""
            SELECT id, min_rate FROM accounts WHERE selling = @on AND last_sold_at <= @cutoff
            ORDER BY last_sold_at LIMIT {ClaimLimit}{s.Dialect.ForUpdateSkipLocked}
            """,
            r => (Id: r.GetString(0), Floor: r.IsDBNull(1) ? (decimal?)null : r.GetDecimal(1)),
            ("@on", true), ("@cutoff", cutoff));
        var sold = 0;
        foreach (var (id, floor) in claimed)
        {
            var stepped = false;
            if (await s.IsolatedAsync(async () => stepped = await SellStepAsync(s, id, floor, settings.SellStep, rate, now)) is { } failure)
            {
                log.LogError("Selling step of account {AccountId} failed, retried next pass: {Error}: {Reason}",
                    id, failure.GetType().Name, failure.Message);
            }
            else if (stepped)
            {
                sold++;
            }
        }
        return sold;
    }

    private static async Task<bool> SellStepAsync(StoreSession s, string id, decimal? floor, decimal step, decimal rate, DateTimeOffset now)
    {
        var at = now.ToUnixTimeMilliseconds();
        await s.ExecuteAsync("UPDATE accounts SET last_sold_at = @at WHERE id = @id", ("@at", at), ("@id", id));
        // The claim holds the row (PostgreSQL) or the only writer (SQLite), so the floor read there still holds.
        if (rate < floor
            || await AccountState.LockAsync(s, id) is not { Available: > 0 } account
            || await AccountState.EnabledPayoutAsync(s, id, account.EnabledUpi) is not { } payout)
        {
            return false;
        }
        var amount = Money.Normalize(Math.Min(step, account.Available));
        if (!Money.IsAmount(amount))
        {
            throw new OverflowException($"A step of {Money.Text(amount)} USDT is outside (0, {Money.Text(Money.MaxUsdt)}].");
        }
        var inr = Money.Normalize(decimal.Round(amount * rate, 2));
        await s.ExecuteAsync(
            "UPDATE accounts SET usdt = @usdt WHERE id = @id", ("@usdt", Money.Normalize(account.Usdt - amount)), ("@id", id));
        await s.ExecuteAsync(
            """
            INSERT INTO payouts (account_id, method, destination, usdt, rate, inr, status, time)
            VALUES (@id, @method, @destination, @usdt, @rate, @inr, 'owed', @at)
            """,
            ("@id", id), ("@method", payout.Kind), ("@destination", payout.Destination), ("@usdt", amount), ("@rate", rate),
            ("@inr", inr), ("@at", at));
        await AccountQueries.AddTransferAsync(
            s, id, true, TransferKind.Sell, $"{Money.Text(inr)} INR to {payout.Kind} {payout.Destination}", amount, now,
            payout.Destination, rate, inr);
        return true;
    }
}
