/*
 * Carries out the operator's commands and the worker's passes on the account store. A command
 * checks its values first, then does its reading and writing in one delegate handed to the store,
 * so that a decision and the change resting on it share a session. Most delegates report a refusal
 * through their result, and the exception is thrown once the store call has returned. The worker's
 * side asks when work is next due and then runs a pass, both through the same rate recorder.
 */
using System.Globalization;
using System.Text;
using Backend.Accounts;
using Backend.Deposits;
using Backend.Identity;
using Backend.Operator;
using Backend.Selling;
using Backend.Settings;
using Backend.Storage;
using Backend.Transactions;
using Backend.Validation;
using Backend.Withdrawals;
using Backend.Workers;

namespace Backend.Operator;

/// <summary>
/// The operator's commands, the same ones the program runs from its command line. Refusals throw
/// <see cref="OperatorRefusedException"/> with the reason.
/// </summary>
public sealed class BackendOperator
{
    private readonly IAccountStore store;
    private readonly BackendSettings settings;
    private readonly TimeProvider time;
    private readonly IServiceProvider services;
    /// <summary>
    /// Shared by RunDuePassAsync and NextWorkDueAsync, so a pass and the reckoning of the next one
    /// must go through the same BackendOperator to agree on when a rate is due.
    /// </summary>
    private readonly RateRecorder rateRecorder = new();
    private readonly ILogger log;

    internal BackendOperator(IAccountStore store, BackendSettings settings, TimeProvider time, IServiceProvider services)
    {
        this.store = store;
        this.settings = settings;
        this.time = time;
        this.services = services;
        // Throws when the provider has no logging registered, so whoever builds the provider must
        // add logging first, as the command line does.
        log = services.GetRequiredService<ILogger<BackendOperator>>();
    }

    /// <summary>Credits a deposit that came from the account's registered wallet, or records why it was not credited.</summary>
    public async Task<string> CreditDepositAsync(string email, decimal amount, string fromAddress, CancellationToken ct = default)
    {
        RequireAmount(amount);
        if (!TronAddress.IsValid(fromAddress))
        {
            throw new OperatorRefusedException("The sending address is not a valid TRON address.");
        }
        var now = time.GetUtcNow();
        // Null means only that no account has the e-mail. A deposit from another wallet is no
        // refusal: it is stored as not credited and its reason comes back as the outcome text. A
        // balance that would pass the maximum throws from inside the delegate, before the first
        // insert.
        return await store.WriteAsync(s => DepositCredit.CreditAsync(s, email, Money.Normalize(amount), fromAddress, now), ct)
            ?? throw new OperatorRefusedException($"Not recorded: no account has the e-mail address {email}.");
    }

    public Task SetExchangeRateAsync(decimal inrPerUsdt, CancellationToken ct = default)
    {
        if (!Money.IsRate(inrPerUsdt))
        {
            throw new OperatorInputRefusedException(
                $"The exchange rate must be above 0 and at most {Money.Text(Money.MaxRate)} INR per USDT.");
        }
        var now = time.GetUtcNow();
        // The rate on offer and its history entry are written in the same store call, stamped with
        // the time taken before it, so the history gains an entry with the change itself and need
        // not wait for the worker's next record.
        return store.WriteAsync(async s =>
        {
            await MarketSettings.SetRateAsync(s, Money.Normalize(inrPerUsdt));
            await RateHistory.RecordAsync(s, inrPerUsdt, now);
            s.MakesWorkDue();
            return true;
        }, ct);
    }

    public Task SetDepositAddressAsync(string address, CancellationToken ct = default)
    {
        if (!TronAddress.IsValid(address))
        {
            throw new OperatorRefusedException("The deposit address is not a valid TRON address.");
        }
        return store.WriteAsync(async s =>
        {
            await MarketSettings.SetDepositAddressAsync(s, address);
            return true;
        }, ct);
    }

    /// <summary>
    /// Frees a sending wallet held by an account, for its rightful owner to register once support has checked the
    /// claim. Deposits from it are no longer credited to the account that held it.
    /// </summary>
    /// <returns>The one-line outcome, naming the account the wallet was taken from.</returns>
    public async Task<string> ReleaseSendingWalletAsync(string address, CancellationToken ct = default)
    {
        if (!TronAddress.IsValid(address))
        {
            throw new OperatorInputRefusedException("The address is not a valid TRON address.");
        }
        // The wallet leads to the account, not the other way round, and null stands for no holder.
        // Once from_wallet is NULL it equals no sending address, so DepositCredit records later
        // deposits to that account as not credited until a wallet is registered again.
        var holder = await store.WriteAsync(async s =>
        {
            if ((string?)await s.ScalarAsync("SELECT id FROM accounts WHERE from_wallet = @address", ("@address", address)) is not { } id
                || await AccountState.LockAsync(s, id) is null)
            {
                return null;
            }
            await s.ExecuteAsync("UPDATE accounts SET from_wallet = NULL WHERE id = @id", ("@id", id));
            return id;
        }, ct) ?? throw new OperatorRefusedException($"No account has the sending wallet {address}.");
        // Logged only after the write has returned, so a refused release leaves no such entry. The
        // level matters: the command line drops everything below Warning.
        log.LogWarning("Sending wallet {Address} released from account {AccountId} by the operator", address, holder);
        return $"Released the sending wallet {address} from account {holder}.";
    }

    /// <summary>Freezes part of the balance: it can be neither sold nor withdrawn.</summary>
    public Task FreezeAsync(string email, decimal amount, CancellationToken ct = default) =>
        ChangeFreezeAsync(email, amount, ct);

    /// <summary>
    /// Unfreezing is a freeze with the sign turned; the amount is passed a second time, as given,
    /// for the refusal text.
    /// </summary>
    public Task UnfreezeAsync(string email, decimal amount, CancellationToken ct = default) =>
        ChangeFreezeAsync(email, -amount, ct, amount);

    public async Task<string> DescribeAccountAsync(string email, CancellationToken ct = default)
    {
        var text = await store.ReadAsync(async s =>
        {
            if (await AccountQueries.FindIdByEmailAsync(s, email) is not { } id || await AccountQueries.LoadAsync(s, id) is not { Record: var record })
            {
                return null;
            }
            // Only credited deposits and completed withdrawals are summed. A withdrawal still
            // under way shows in the record's own figure instead, so it is not reported as
            // withdrawn too early.
            var deposited = await SumAsync(s, "SELECT amount FROM deposits WHERE account_id = @id AND credited = @on", ("@id", id), ("@on", true));
            var sold = await SumAsync(s, "SELECT usdt FROM payouts WHERE account_id = @id", ("@id", id));
            var withdrawn = await SumAsync(s, "SELECT amount FROM withdrawals WHERE account_id = @id AND completed_at IS NOT NULL", ("@id", id));
            var line = new StringBuilder()
                .Append(CultureInfo.InvariantCulture, $"account {record.Id} <{record.Email}>: ")
                .Append(CultureInfo.InvariantCulture, $"USDT {Money.Text(record.Usdt)}, frozen {Money.Text(record.Freeze)}, ")
                .Append(CultureInfo.InvariantCulture, $"withdrawal in progress {Money.Text(record.Withdraw)}, ")
                .Append(CultureInfo.InvariantCulture, $"selling {(record.IsSellingStarted ? "on" : "off")}, ")
                .Append(CultureInfo.InvariantCulture, $"sending wallet {(record.FromWallet.Length > 0 ? record.FromWallet : "none")}, ")
                .Append(CultureInfo.InvariantCulture, $"{record.UpiIds.Count} UPI ids, {record.BankAccounts.Count} bank accounts; ")
                .Append(CultureInfo.InvariantCulture, $"deposited {Money.Text(deposited)}, sold {Money.Text(sold)}, withdrawn {Money.Text(withdrawn)}");
            return line.ToString();
        }, ct);
        return text ?? throw new OperatorRefusedException($"No account has the e-mail address {email}.");
    }

    /// <summary>
    /// Gives false, not an exception, when the services hold no local identity service.
    /// </summary>
    public Task<bool> ApplyLatestVerificationLinkAsync(string email, CancellationToken ct = default) =>
        IdentityHosting.ApplyLatestVerificationLinkAsync(services, email, ct);

    /// <summary>
    /// One pass of the worker as it runs by itself: the rate on offer into its history (once a minute), the sales whose
    /// interval is over, the withdrawals whose delay is.
    /// </summary>
    public async Task<(int Sold, int Completed)> RunDuePassAsync(CancellationToken ct = default)
    {
        var now = time.GetUtcNow();
        await rateRecorder.RecordIfDueAsync(store, settings, now, ct);
        // Sales and withdrawals run in separate writes, sales first, so a failure among the
        // withdrawals comes after the sales' write has ended.
        var sold = await store.WriteAsync(s => SellingCycle.RunAsync(s, settings, now, ignoreInterval: false, log), ct);
        var completed = await store.WriteAsync(s => WithdrawalCompletion.RunAsync(s, time, settings.WithdrawalDelay, log), ct);
        return (sold, completed);
    }

    /// <summary>The earliest time <see cref="RunDuePassAsync"/> has something to do; at or before now when it has.</summary>
    internal async Task<DateTimeOffset> NextWorkDueAsync(CancellationToken ct)
    {
        var rateRecord = rateRecorder.NextDue(time.GetUtcNow());
        var stored = await store.ReadAsync(s => DueWork.NextAsync(s, settings), ct);
        // The earlier of the two times wins, and with nothing due in the store the rate record
        // decides. With a rate due at 12:01:00 and a sale at 12:00:40, the answer is 12:00:40.
        return stored is { } due && due < rateRecord ? due : rateRecord;
    }

    /// <summary>
    /// One pass of the worker that does not wait for the selling interval or the withdrawal delay:
    /// every selling account sells a step, every withdrawal in progress completes.
    /// </summary>
    public async Task RunSellingCycleAsync(CancellationToken ct = default)
    {
        var now = time.GetUtcNow();
        await store.WriteAsync(s => SellingCycle.RunAsync(s, settings, now, ignoreInterval: true, log), ct);
        // A delay of zero makes withdrawals complete without waiting. Unlike RunDuePassAsync, this
        // pass records no rate.
        await store.WriteAsync(s => WithdrawalCompletion.RunAsync(s, time, TimeSpan.Zero, log), ct);
    }

    /// <summary>
    /// A positive change freezes and a negative one unfreezes. The delegate returns the refusal
    /// text, so here null means success, the reverse of the null in CreditDepositAsync.
    /// </summary>
    private async Task ChangeFreezeAsync(string email, decimal change, CancellationToken ct, decimal? unfreezing = null)
    {
        RequireAmount(Math.Abs(change));
        var refusal = await store.WriteAsync(async s =>
        {
            if (await AccountQueries.FindIdByEmailAsync(s, email) is not { } id || await AccountState.LockAsync(s, id) is not { } account)
            {
                return $"No account has the e-mail address {email}.";
            }
            // Computed from the account as locked in this write. The result must stay between 0
            // and the balance, both ends allowed: with 30 frozen of 100, a change of +70 gives 100
            // and passes, +80 gives 110 and is refused, and -40 gives -10 and is refused.
            var frozen = account.Freeze + change;
            if (frozen < 0)
            {
                return $"Only {Money.Text(account.Freeze)} USDT is frozen; {Money.Text(unfreezing ?? 0)} cannot be unfrozen.";
            }
            if (frozen > account.Usdt)
            {
                return $"The balance is {Money.Text(account.Usdt)} USDT; no more than that can be frozen.";
            }
            await s.ExecuteAsync("UPDATE accounts SET frozen = @f WHERE id = @id", ("@f", Money.Normalize(frozen)), ("@id", id));
            return null;
        }, ct);
        if (refusal is not null)
        {
            throw new OperatorRefusedException(refusal);
        }
    }

    private static void RequireAmount(decimal amount)
    {
        // Too many decimals are refused rather than adjusted, so the operator's figure is the one
        // booked: 1.234567 passes this test, 1.2345678 does not.
        if (!Money.IsAmount(amount) || !Money.HasAtMostUsdtDecimals(amount))
        {
            throw new OperatorInputRefusedException(
                $"The amount must be above 0 and at most {Money.Text(Money.MaxUsdt)} USDT, with at most 6 decimals.");
        }
    }

    /// <summary>
    /// Adds the rows up here as decimals; with no rows the sum is 0, where SUM in SQL would give
    /// NULL.
    /// </summary>
    private static async Task<decimal> SumAsync(StoreSession s, string sql, params (string, object?)[] args) =>
        (await s.QueryAsync(sql, r => r.GetDecimal(0), args)).Sum();
}
