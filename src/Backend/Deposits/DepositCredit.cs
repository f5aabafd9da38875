using Backend.Accounts;
using Backend.Storage;

namespace Backend.Deposits;

/// <summary>
/// Credits a deposit that arrived at the deposit address. Only coins from the account's registered
/// sending wallet are credited; any other deposit is recorded as a failed "Deposit" with its reason,
/// for the operator to settle by hand.
/// </summary>
internal static class DepositCredit
{
    /// <returns>The one-line outcome, or null when no account has the e-mail address.</returns>
    public static async Task<string?> CreditAsync(StoreSession s, string email, decimal amount, string fromAddress, DateTimeOffset now)
    {
        if (await AccountQueries.FindIdByEmailAsync(s, email) is not { } id || await AccountState.LockAsync(s, id) is not { } account)
        {
            return null;
        }
        var credited = account.FromWallet == fromAddress;
        if (credited && account.Usdt + amount > Money.MaxUsdt)
        {
            throw new Operator.OperatorRefusedException(
                $"Not recorded: the balance of {email} would pass {Money.Text(Money.MaxUsdt)} USDT.");
        }
        var at = now.ToUnixTimeMilliseconds();
        await s.ExecuteAsync(
            "INSERT INTO deposits (account_id, amount, from_address, credited, time) VALUES (@id, @amount, @from, @credited, @at)",
            ("@id", id), ("@amount", amount), ("@from", fromAddress), ("@credited", credited), ("@at", at));
        if (credited)
        {
            await s.ExecuteAsync(
                "UPDATE accounts SET usdt = @usdt WHERE id = @id", ("@usdt", Money.Normalize(account.Usdt + amount)), ("@id", id));
            await AccountQueries.AddTransferAsync(s, id, true, TransferKind.Deposit, "", amount, now);
            s.MakesWorkDue();
            return $"Credited {Money.Text(amount)} USDT to {email}.";
        }
        var reason = account.FromWallet is null
            ? "Deposit not credited: no sending wallet was registered."
            : "Deposit not credited: it came from a wallet other than your registered one.";
        await AccountQueries.AddTransferAsync(s, id, false, TransferKind.Deposit, reason, amount, now);
        return $"Not credited to {email}: {reason}";
    }
}
