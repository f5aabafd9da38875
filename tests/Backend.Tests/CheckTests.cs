/*
 * Sends requests with bad or conflicting input to the backend, once for each store kind available,
 * and compares the account record before and after. The table-driven test starts from ValidFields
 * and spoils one field, so the refusal can be traced to that field. The other tests cover rules
 * that depend on stored state: who holds a wallet, which payout method is enabled, and how many
 * entries a list may hold. They share the running backends, so each test creates users of its own.
 */
using System.Net;
using Backend.Tests.Infrastructure;

namespace Backend.Tests;

/// <summary>The backend checks what the user typed; each refusal answers 400 with a reason and changes nothing.</summary>
public sealed class CheckTests(Backends backends) : IClassFixture<Backends>
{
    private const string Upi = "asha.k@okaxis";

    /// <summary>Per row: the request, and the one field that is set to a value the check refuses.</summary>
    private static readonly Dictionary<string, (string Path, string Field, string Value)> Refusals = new()
    {
        ["UPI id without @"] = ("addUPIid", "UPIid", "ashaokaxis"),
        ["UPI id without handle"] = ("addUPIid", "UPIid", "asha@"),
        ["UPI id with a space"] = ("addUPIid", "UPIid", "asha k@okaxis"),
        ["UPI id with two @"] = ("addUPIid", "UPIid", "asha@ok@axis"),
        ["IFSC without the zero"] = ("addBank", "ifscCode", "SBIN1001234"),
        ["IFSC too short"] = ("addBank", "ifscCode", "SBIN000123"),
        ["IFSC with digits for the bank"] = ("addBank", "ifscCode", "SB1N0001234"),
        ["account number of 8 digits"] = ("addBank", "accountNumber", "12345678"),
        ["account number of 19 digits"] = ("addBank", "accountNumber", "1234567890123456789"),
        ["account number with letters"] = ("addBank", "accountNumber", "12345678A"),
        ["blank holder name"] = ("addBank", "holderName", "   "),
        ["holder name too long"] = ("addBank", "holderName", new string('a', 101)),
        ["blank bank name"] = ("addBank", "bankName", " "),
        ["bank name too long"] = ("addBank", "bankName", new string('b', 101)),
        ["holder name with a control character"] = ("addBank", "holderName", "Asha\u0007Kumar"),
        ["bank name with a tab"] = ("addBank", "bankName", "HDFC\tBank"),
        ["unknown account type"] = ("addBank", "accountType", "Salary"),
        ["account type in other case"] = ("addBank", "accountType", "savings"),
        ["wallet of 33 characters"] = ("setFromAddress", "address", TronAddresses.New()[..33]),
        ["wallet with bad checksum"] = ("setFromAddress", "address", TronAddresses.WithBadChecksum()),
        ["wallet of another network"] = ("setFromAddress", "address", TronAddresses.Encode(new byte[20], prefix: 0x42)),
        ["wallet with a non-Base58 letter"] = ("setFromAddress", "address", "T" + new string('0', 33)),
        ["toggle not a flag"] = ("SellToggle", "toggle", "yes"),
        ["withdraw amount zero"] = ("withdraw", "amount", "0"),
        ["withdraw amount negative"] = ("withdraw", "amount", "-5"),
        ["withdraw amount with 7 decimals"] = ("withdraw", "amount", "1.0000001"),
        ["withdraw amount with a comma"] = ("withdraw", "amount", "1,5"),
        ["withdraw amount above the balance"] = ("withdraw", "amount", "100.000001"),
        ["withdraw to an invalid wallet"] = ("withdraw", "wallet", "TXYZ"),
        ["remove a UPI id not listed"] = ("removeUPIid", "UPIid", "nobody@okaxis"),
        ["enable a UPI id not listed"] = ("setEnabledUPIid", "UPIid", "nobody@okaxis"),
        ["remove a bank account not listed"] = ("removeBank", "accountNumber", "999999999"),
    };

    /// <summary>
    /// Pairs each store kind with each refusal. Just the row's name is passed on and the test looks
    /// up the rest, so a failing case is reported by a readable name.
    /// </summary>
    public static TheoryData<StoreKind, string> Rows()
    {
        var data = new TheoryData<StoreKind, string>();
        foreach (var kind in TestPostgres.Kinds)
        {
            foreach (var name in Refusals.Keys)
            {
                data.Add(kind, name);
            }
        }
        return data;
    }

    /// <summary>
    /// Builds the request before one field is spoiled. The toggle is "False" because switching on
    /// would already be refused without an enabled payout method, which would hide the reason under
    /// test. The last arm serves withdraw, where 1 is well within the balance of 100. A new path in
    /// the table needs an arm here, or it gets the withdraw fields.
    /// </summary>
    private static Dictionary<string, string> ValidFields(string path, TestUser user) => path switch
    {
        "addUPIid" or "removeUPIid" or "setEnabledUPIid" => new() { ["UPIid"] = Upi, ["_id"] = user.Id },
        "addBank" => Bank(user, "123456789"),
        "removeBank" => new() { ["accountNumber"] = "123456789", ["_id"] = user.Id },
        "setFromAddress" => new() { ["address"] = TronAddresses.New(), ["_id"] = user.Id },
        "SellToggle" => new() { ["_id"] = user.Id, ["toggle"] = "False" },
        _ => new() { ["_id"] = user.Id, ["wallet"] = TronAddresses.New(), ["amount"] = "1" },
    };

    /// <summary>
    /// The IFSC is in lower case on purpose: the backend accepts it and stores it as HDFC0000123,
    /// which the last test reads back.
    /// </summary>
    private static Dictionary<string, string> Bank(TestUser user, string number) => new()
    {
        ["_id"] = user.Id,
        ["accountNumber"] = number,
        ["holderName"] = "Asha Kumar",
        ["bankName"] = "HDFC Bank",
        ["accountType"] = "Current",
        ["ifscCode"] = "hdfc0000123",
    };

    /// <summary>
    /// The rows sit close to the limits where there is one: account numbers of 8 and 19 digits are
    /// refused while the valid one has 9, and names fail at 101 characters.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public async Task EachCheckRefusesWith400AndAReason(StoreKind kind, string row)
    {
        var backend = await backends.For(kind);
        // The balance of 100 makes the row with 100.000001 exceed it by the smallest step of six
        // decimals.
        var (user, _) = await backend.FundedUserAsync(100m);
        var (path, field, value) = Refusals[row];
        var fields = ValidFields(path, user);
        // The whole record is kept as raw JSON, so a change to any field in it, not just the one
        // tested, makes the comparison at the end fail.
        var before = (await backend.RecordAsync(user)).GetRawText();
        // The spoiled value goes in last and replaces the valid one.
        fields[field] = value;

        var reply = await backend.PostAsync(user, path, fields);

        Assert.Equal(HttpStatusCode.BadRequest, reply.Status);
        Assert.False(string.IsNullOrWhiteSpace(reply.Error));
        Assert.Equal(before, (await backend.RecordAsync(user)).GetRawText());
    }

    [Theory]
    [MemberData(nameof(RequestRows.Kinds), MemberType = typeof(RequestRows))]
    public async Task AWalletOfAnotherAccountIsRefusedAsInUse(StoreKind kind)
    {
        var backend = await backends.For(kind);
        var (owner, wallet) = await backend.FundedUserAsync(0m);
        var other = await backend.NewUserAsync();

        var reply = await backend.PostAsync(other, "setFromAddress", new() { ["address"] = wallet, ["_id"] = other.Id });
        // The owner sends the same address again and is accepted: a wallet counts as in use just
        // for other accounts.
        var again = await backend.PostAsync(owner, "setFromAddress", new() { ["address"] = wallet, ["_id"] = owner.Id });

        Assert.Equal(HttpStatusCode.BadRequest, reply.Status);
        Assert.Contains("wallet address is in use", reply.Body, StringComparison.Ordinal);
        again.AssertOk();
    }

    [Theory]
    [MemberData(nameof(RequestRows.Kinds), MemberType = typeof(RequestRows))]
    public async Task OfManyAccountsRacingForOneWalletExactlyOneGetsIt(StoreKind kind)
    {
        var backend = await backends.For(kind);
        var wallet = TronAddresses.New();
        // The accounts are created before the race, so that the requests competing below are all
        // for the wallet.
        var users = await Task.WhenAll(Enumerable.Range(0, 12).Select(_ => backend.NewUserAsync()));

        // WhenAll runs through the Select and starts all 12 requests without waiting for one to
        // finish. A backend that looks for the wallet first and stores it later, with nothing to
        // guard the gap, could let two through.
        var replies = await Task.WhenAll(users.Select(u => backend.PostAsync(u, "setFromAddress", new() { ["address"] = wallet, ["_id"] = u.Id })));

        Assert.Single(replies, r => r.Status == HttpStatusCode.OK);
        // The 11 losers must get the ordinary refusal, not an error from a collision in the
        // database.
        Assert.All(replies.Where(r => r.Status != HttpStatusCode.OK), r => Assert.Contains("wallet address is in use", r.Body, StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(RequestRows.Kinds), MemberType = typeof(RequestRows))]
    public async Task SellingIsRefusedWithoutAnEnabledPayoutMethod(StoreKind kind)
    {
        var backend = await backends.For(kind);
        var (user, _) = await backend.FundedUserAsync(50m);
        // Adding an entry does not enable it, so the account has a UPI id and a bank account and
        // still may not sell.
        await backend.PostAsync(user, "addUPIid", new() { ["UPIid"] = Upi, ["_id"] = user.Id });
        await backend.PostAsync(user, "addBank", Bank(user, "123456789"));

        var refused = await backend.PostAsync(user, "SellToggle", new() { ["_id"] = user.Id, ["toggle"] = "True" });
        // The record is read between the two attempts, because after the second one selling is on
        // and the refusal could no longer be checked.
        var record = await backend.RecordAsync(user);
        // Enabling the bank account is the one change between the refused and the accepted
        // request, and the UPI id stays disabled.
        await backend.PostAsync(user, "setEnabledBankAccount", new() { ["_id"] = user.Id, ["accountNumber"] = "123456789" });
        var accepted = await backend.PostAsync(user, "SellToggle", new() { ["_id"] = user.Id, ["toggle"] = "True" });

        Assert.Equal(HttpStatusCode.BadRequest, refused.Status);
        Assert.False(record.GetProperty("IsSellingStarted").GetBoolean());
        accepted.AssertOk();
        Assert.True((await backend.RecordAsync(user)).GetProperty("IsSellingStarted").GetBoolean());
    }

    [Theory]
    [MemberData(nameof(RequestRows.Kinds), MemberType = typeof(RequestRows))]
    public async Task ListsHoldAtMost15EntriesWithoutDuplicates(StoreKind kind)
    {
        var backend = await backends.For(kind);
        var user = await backend.NewUserAsync();
        // Fills both lists to the limit. The D2 format gives the bank numbers equal length, from
        // 123456789000 to 123456789014.
        for (var i = 0; i < 15; i++)
        {
            (await backend.PostAsync(user, "addUPIid", new() { ["UPIid"] = $"asha{i}@okaxis", ["_id"] = user.Id })).AssertOk();
            (await backend.PostAsync(user, "addBank", Bank(user, $"1234567890{i:D2}"))).AssertOk();
        }

        // These are new and valid entries, so the full list is what refuses them.
        var sixteenthUpi = await backend.PostAsync(user, "addUPIid", new() { ["UPIid"] = "asha99@okaxis", ["_id"] = user.Id });
        var sixteenthBank = await backend.PostAsync(user, "addBank", Bank(user, "999999999"));
        // One entry is removed from each list to make room. Without this the duplicates below
        // would be refused for the full list and would prove nothing about duplicates.
        await backend.PostAsync(user, "removeUPIid", new() { ["UPIid"] = "asha0@okaxis", ["_id"] = user.Id });
        await backend.PostAsync(user, "removeBank", new() { ["accountNumber"] = "123456789000", ["_id"] = user.Id });
        // The UPI id differs from the stored asha1@okaxis in case alone and still counts as a
        // duplicate.
        var duplicateUpi = await backend.PostAsync(user, "addUPIid", new() { ["UPIid"] = "ASHA1@okaxis", ["_id"] = user.Id });
        var duplicateBank = await backend.PostAsync(user, "addBank", Bank(user, "123456789001"));

        Assert.All([sixteenthUpi, sixteenthBank, duplicateUpi, duplicateBank], r => Assert.Equal(HttpStatusCode.BadRequest, r.Status));
        var record = await backend.RecordAsync(user);
        // 15 added and 1 removed leaves 14, so none of the four refused entries was stored.
        Assert.Equal(14, record.GetProperty("UPIids").GetArrayLength());
        Assert.Equal(14, record.GetProperty("BankAccounts").GetArrayLength());
    }

    [Theory]
    [MemberData(nameof(RequestRows.Kinds), MemberType = typeof(RequestRows))]
    public async Task OneEntryPerListIsEnabledAndAnUnlistedNumberDisablesAll(StoreKind kind)
    {
        var backend = await backends.For(kind);
        var user = await backend.NewUserAsync();
        await backend.PostAsync(user, "addBank", Bank(user, "111111111"));
        await backend.PostAsync(user, "addBank", Bank(user, "222222222"));
        await backend.PostAsync(user, "addUPIid", new() { ["UPIid"] = "a1@okaxis", ["_id"] = user.Id });
        await backend.PostAsync(user, "addUPIid", new() { ["UPIid"] = "a2@okaxis", ["_id"] = user.Id });

        // The first account is enabled and then the second, so the flags show whether the earlier
        // choice was switched off.
        await backend.PostAsync(user, "setEnabledBankAccount", new() { ["_id"] = user.Id, ["accountNumber"] = "111111111" });
        await backend.PostAsync(user, "setEnabledBankAccount", new() { ["_id"] = user.Id, ["accountNumber"] = "222222222" });
        await backend.PostAsync(user, "setEnabledUPIid", new() { ["_id"] = user.Id, ["UPIid"] = "a1@okaxis" });
        var enabled = await backend.PostAsync(user, "setEnabledUPIid", new() { ["_id"] = user.Id, ["UPIid"] = "a2@okaxis" });
        // An unlisted bank number is accepted and clears the choice, unlike an unlisted UPI id,
        // which the refusal table expects to get a 400.
        var unlisted = await backend.PostAsync(user, "setEnabledBankAccount", new() { ["_id"] = user.Id, ["accountNumber"] = "333333333" });

        Assert.Equal("a2@okaxis", enabled.AssertOk().Json.GetProperty("EnabledUPIid").GetString());
        // These flags come from the reply to enabling a UPI id, so they also show that this leaves
        // the chosen bank account alone.
        Assert.Equal([false, true], enabled.Json.GetProperty("BankAccounts").EnumerateArray().Select(b => b.GetProperty("enabled").GetBoolean()));
        unlisted.AssertOk();
        var record = await backend.RecordAsync(user);
        // All passes on an empty list too; the index on the next line makes sure that an account
        // is still there.
        Assert.All(record.GetProperty("BankAccounts").EnumerateArray(), b => Assert.False(b.GetProperty("enabled").GetBoolean()));
        Assert.Equal("HDFC0000123", record.GetProperty("BankAccounts")[0].GetProperty("ifscCode").GetString());
    }
}
