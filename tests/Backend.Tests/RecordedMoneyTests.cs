/*
 * Runs sales, deposits and withdrawals against a test backend and compares what the account's
 * record then holds with literal texts and amounts. Requests go in as a user through PostAsync,
 * operator actions through backend.Operator, and the outcome is read back with RecordAsync. The
 * sale test starts a backend of its own, while the others take one for their store kind from the
 * class fixture and stay apart by making new users. The expected strings are part of the contract,
 * so rewording a message in the service means changing it here too.
 */
using System.Net;
using System.Text.Json;
using Backend.Tests.Infrastructure;

namespace Backend.Tests;

/// <summary>What a sale, a refused deposit and a refused withdrawal leave in the record: the exact texts a user reads.</summary>
public sealed class RecordedMoneyTests(Backends backends) : IClassFixture<Backends>
{
    /// <summary>
    /// Used to add the account, to enable it and as the expected destination, so the three agree.
    /// </summary>
    private const string BankNumber = "123456789012";

    /// <summary>
    /// Crosses each store kind with both payout methods. The method string does double duty: it
    /// picks the setup branch in the test and is also the word expected in the sale's message, as
    /// in "885 INR to UPI asha@okaxis".
    /// </summary>
    public static TheoryData<StoreKind, string> PayoutKinds()
    {
        var data = new TheoryData<StoreKind, string>();
        foreach (var kind in TestPostgres.Kinds)
        {
            data.Add(kind, "UPI");
            data.Add(kind, "Bank");
        }
        return data;
    }

    /// <summary>
    /// Builds the fields of an addBank request. Holder and bank name are parameters because the
    /// length test replaces them; the other fields keep values the service accepts.
    /// </summary>
    private static Dictionary<string, string> Bank(TestUser user, string holder = "Asha Kumar", string bank = "HDFC Bank") => new()
    {
        ["_id"] = user.Id,
        ["accountNumber"] = BankNumber,
        ["holderName"] = holder,
        ["bankName"] = bank,
        ["accountType"] = "Savings",
        ["ifscCode"] = "HDFC0000123",
    };

    [Theory]
    [MemberData(nameof(PayoutKinds))]
    public async Task ASaleIsASuccessfulTransferAndAPayoutOwedToTheEnabledKindOfMethod(StoreKind kind, string method)
    {
        await using var backend = await TestBackend.StartAsync(kind);
        // The whole balance of 10 is sold at 88.5 INR, which gives the 885 INR expected in the
        // message.
        var (user, _) = await backend.FundedUserAsync(10m);
        if (method == "UPI")
        {
            // The id is added first because enabling refers to an id the account already holds;
            // the bank branch follows the same order.
            await backend.PostAsync(user, "addUPIid", new() { ["UPIid"] = "asha@okaxis", ["_id"] = user.Id });
            await backend.PostAsync(user, "setEnabledUPIid", new() { ["_id"] = user.Id, ["UPIid"] = "asha@okaxis" });
        }
        else
        {
            await backend.PostAsync(user, "addBank", Bank(user));
            await backend.PostAsync(user, "setEnabledBankAccount", new() { ["_id"] = user.Id, ["accountNumber"] = BankNumber });
        }
        (await backend.PostAsync(user, "SellToggle", new() { ["_id"] = user.Id, ["toggle"] = "True" })).AssertOk();

        // The cycle comes after the method is enabled and the toggle is on, since the sale needs
        // both to be in place.
        await backend.Operator.RunSellingCycleAsync();

        // Transfers are listed newest first, so index 0 is the sale and not the deposit that
        // funded the account.
        var sale = (await backend.RecordAsync(user)).GetProperty("Transfers")[0];
        var destination = method == "UPI" ? "asha@okaxis" : BankNumber;
        Assert.Equal(("Sell", true, "10"), (sale.GetProperty("Type").GetString(), sale.GetProperty("result").GetBoolean(), sale.GetProperty("Amount").GetString()));
        Assert.Equal($"885 INR to {method} {destination}", sale.GetProperty("Message").GetString());
        // The payout is read straight from its table, and Assert.Single also fails if one sale
        // left two payouts owed.
        var payouts = await backend.QueryAsync(
            "SELECT method, destination, status FROM payouts WHERE account_id = @id", r => (r.GetString(0), r.GetString(1), r.GetString(2)), ("@id", user.Id));
        Assert.Equal((method, destination, "owed"), Assert.Single(payouts));
    }

    [Theory]
    [MemberData(nameof(RequestRows.Kinds), MemberType = typeof(RequestRows))]
    public async Task ARefusedDepositSaysExactlyWhyAndCreditsNothing(StoreKind kind)
    {
        var backend = await backends.For(kind);
        var unregistered = await backend.NewUserAsync();
        // Funding with 0 registers a sending wallet but records no transfer, so the refused
        // deposit below is this user's newest entry.
        var (registered, _) = await backend.FundedUserAsync(0m);

        var withoutWallet = await backend.Operator.CreditDepositAsync(unregistered.Email, 15m, TronAddresses.New());
        // A freshly made address differs from the wallet registered for this user, which leads to
        // the second reason and not the first.
        var fromElsewhere = await backend.Operator.CreditDepositAsync(registered.Email, 15m, TronAddresses.New());

        const string NoWallet = "Deposit not credited: no sending wallet was registered.";
        const string OtherWallet = "Deposit not credited: it came from a wallet other than your registered one.";
        // The operator's reply wraps the same reason the user reads: the email goes in front here,
        // while the record holds the bare sentence.
        Assert.Equal(($"Not credited to {unregistered.Email}: {NoWallet}", $"Not credited to {registered.Email}: {OtherWallet}"), (withoutWallet, fromElsewhere));
        foreach (var (user, reason) in new[] { (unregistered, NoWallet), (registered, OtherWallet) })
        {
            var record = await backend.RecordAsync(user);
            var deposit = record.GetProperty("Transfers")[0];
            // A refused deposit is still listed with the 15 that was sent and result false, but
            // the balance stays at 0.
            Assert.Equal(0m, record.GetProperty("USDT").GetDecimal());
            Assert.Equal(("Deposit", false, "15", reason),
                (deposit.GetProperty("Type").GetString(), deposit.GetProperty("result").GetBoolean(), deposit.GetProperty("Amount").GetString(), deposit.GetProperty("Message").GetString()));
        }
    }

    [Theory]
    [MemberData(nameof(RequestRows.Kinds), MemberType = typeof(RequestRows))]
    public async Task AWithdrawalWithNoWalletIsRefusedWithItsReason(StoreKind kind)
    {
        var backend = await backends.For(kind);
        var (user, _) = await backend.FundedUserAsync(10m);

        // The wallet field is left out on purpose; the amount of 1 is within the balance of 10, so
        // only the address can be the reason for refusal.
        var reply = await backend.PostAsync(user, "withdraw", new() { ["_id"] = user.Id, ["amount"] = "1" });

        Assert.Equal(HttpStatusCode.BadRequest, reply.Status);
        Assert.Equal("Enter a valid TRON (TRC20) wallet address.", reply.Error);
        // The refusal must leave both figures alone: nothing is taken from USDT and nothing is
        // added to withdraw.
        Assert.Equal((10m, 0m), ((await backend.RecordAsync(user)).GetProperty("USDT").GetDecimal(), (await backend.RecordAsync(user)).GetProperty("withdraw").GetDecimal()));
    }

    [Theory]
    [MemberData(nameof(RequestRows.Kinds), MemberType = typeof(RequestRows))]
    public async Task NamesOfExactly100CharactersAreKeptWhole(StoreKind kind)
    {
        var backend = await backends.For(kind);
        var user = await backend.NewUserAsync();
        // The two names use different letters, so the comparison fails on a swapped field as well
        // as on a shortened one.
        var holder = new string('h', 100);
        var bank = new string('b', 100);

        (await backend.PostAsync(user, "addBank", Bank(user, holder, bank))).AssertOk();

        var added = Assert.Single((await backend.RecordAsync(user)).GetProperty("BankAccounts").EnumerateArray());
        Assert.Equal((holder, bank), (added.GetProperty("holderName").GetString(), added.GetProperty("bankName").GetString()));
    }

    [Theory]
    [MemberData(nameof(RequestRows.Kinds), MemberType = typeof(RequestRows))]
    public async Task AnEmailChangedAtTheIdentityServiceReachesTheRecord(StoreKind kind)
    {
        var backend = await backends.For(kind);
        var (user, _) = await backend.FundedUserAsync(7m);
        // The id stays the same while the address changes in both the user and the token, as when
        // someone renames their login.
        var changed = user with { Email = "renamed." + user.Email, Token = TokenFactory.Mint(user.Id, "renamed." + user.Email) };

        // This read, made with the new token, is what brings the new address into the account, so
        // it must come before the operator calls that look the account up by email.
        var record = await backend.RecordAsync(changed);
        var describedByNewAddress = await backend.Operator.DescribeAccountAsync(changed.Email);

        Assert.Equal((changed.Email, 7m), (record.GetProperty("useremail").GetString(), record.GetProperty("USDT").GetDecimal()));
        Assert.Contains(changed.Email, describedByNewAddress, StringComparison.Ordinal);
        // The deposit comes from the wallet in the record, because one from any other wallet would
        // be refused.
        Assert.StartsWith("Credited", await backend.Operator.CreditDepositAsync(changed.Email, 1m, record.GetProperty("fromWallet").GetString()!));
    }
}
