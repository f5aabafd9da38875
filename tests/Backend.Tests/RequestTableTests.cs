/*
 * Sends each user request in a table to a test backend and checks that the reply has exactly the
 * expected keys. Rows pairs every store kind with every path in Requests, and the test looks up
 * the setup steps, fields and keys by that path. Two further tests look at values: one reads a
 * funded account's record, the other the deposit address and exchange rate. Backends come from the
 * class fixture, and each test that needs an account makes a new user. A new request is covered by
 * adding one entry to Requests.
 */
using System.Net;
using System.Text.Json;
using Backend.Tests.Infrastructure;

namespace Backend.Tests;

/// <summary>Every request at its path, with its fields, answers in its reply form.</summary>
public sealed class RequestTableTests(Backends backends) : IClassFixture<Backends>
{
    /// <summary>
    /// Requests copies this array and MessageKeys into its entries while it is being initialised.
    /// Static fields are initialised in the order they are written, so both arrays must stay above
    /// Requests or the entries would hold null.
    /// </summary>
    private static readonly string[] RecordKeys =
        ["_id", "useremail", "USDT", "IsSellingStarted", "fromWallet", "UPIids", "EnabledUPIid", "BankAccounts", "Transfers", "freeze", "withdraw", "withdrawWallet", "minRate"];

    private static readonly string[] MessageKeys = ["message"];

    /// <summary>
    /// Only the path travels as test data; the functions and arrays that belong to it are looked up
    /// in Requests when the test runs.
    /// </summary>
    public static TheoryData<StoreKind, string> Rows()
    {
        var data = new TheoryData<StoreKind, string>();
        foreach (var kind in TestPostgres.Kinds)
        {
            foreach (var path in Requests.Keys)
            {
                data.Add(kind, path);
            }
        }
        return data;
    }

    /// <summary>Per path: what must exist first, the fields in the app's order, and the keys of the reply.</summary>
    private static readonly Dictionary<string, (string[] Before, Func<TestUser, Dictionary<string, string>> Fields, string[] Keys)> Requests = new()
    {
        ["data"] = ([], u => new() { ["useremail"] = u.Email, ["_id"] = u.Id }, RecordKeys),
        ["addUPIid"] = ([], u => new() { ["UPIid"] = "asha.k@okaxis", ["_id"] = u.Id }, MessageKeys),
        ["removeUPIid"] = (["upi"], u => new() { ["UPIid"] = "asha.k@okaxis", ["_id"] = u.Id }, MessageKeys),
        ["setEnabledUPIid"] = (["upi"], u => new() { ["_id"] = u.Id, ["UPIid"] = "asha.k@okaxis" }, RecordKeys),
        ["setFromAddress"] = ([], u => new() { ["address"] = TronAddresses.New(), ["_id"] = u.Id }, RecordKeys),
        ["addBank"] = ([], u => Bank(u), MessageKeys),
        ["setEnabledBankAccount"] = (["bank"], u => new() { ["_id"] = u.Id, ["accountNumber"] = "123456789012" }, MessageKeys),
        ["removeBank"] = (["bank"], u => new() { ["accountNumber"] = "123456789012", ["_id"] = u.Id }, MessageKeys),
        ["SellToggle"] = (["upi", "enable"], u => new() { ["_id"] = u.Id, ["toggle"] = "True" }, MessageKeys),
        ["clearTransfers"] = ([], u => new() { ["_id"] = u.Id }, MessageKeys),
        ["withdraw"] = (["funds"], u => new() { ["_id"] = u.Id, ["wallet"] = TronAddresses.New(), ["amount"] = "12.5" }, MessageKeys),
        ["setMinRate"] = ([], u => new() { ["_id"] = u.Id, ["minRate"] = "90" }, MessageKeys),
        ["transfers"] = ([], u => new() { ["_id"] = u.Id }, ["Transfers", "next", "newest"]),
    };

    /// <summary>
    /// The account number must equal the one written in the setEnabledBankAccount and removeBank
    /// entries, which act on the account this request adds.
    /// </summary>
    private static Dictionary<string, string> Bank(TestUser u) => new()
    {
        ["_id"] = u.Id,
        ["accountNumber"] = "123456789012",
        ["holderName"] = "Asha Kumar",
        ["bankName"] = "State Bank of India",
        ["accountType"] = "Savings",
        ["ifscCode"] = "SBIN0001234",
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public async Task EachUserRequestAnswersItsReplyForm(StoreKind kind, string path)
    {
        var backend = await backends.For(kind);
        // A balance of 100 covers the 12.5 that the withdraw entry asks for.
        var (user, _) = await backend.FundedUserAsync(100m);
        var (before, fields, keys) = Requests[path];
        // Steps run in the order listed: SellToggle names "upi" and then "enable", because the id
        // has to be added before it is switched on.
        foreach (var step in before)
        {
            // "funds" falls to the last arm, which makes up an OK reply, since every user here is
            // funded already. A step that has to send something needs an arm of its own.
            var setup = step switch
            {
                "upi" => await backend.PostAsync(user, "addUPIid", new() { ["UPIid"] = "asha.k@okaxis", ["_id"] = user.Id }),
                "enable" => await backend.PostAsync(user, "setEnabledUPIid", new() { ["_id"] = user.Id, ["UPIid"] = "asha.k@okaxis" }),
                "bank" => await backend.PostAsync(user, "addBank", Bank(user)),
                _ => new Reply(HttpStatusCode.OK, "{}"),
            };
            setup.AssertOk();
        }

        // The fields are built at this point from the new user, so entries with a TRON address get
        // a fresh one on each run.
        var reply = await backend.PostAsync(user, path, fields(user));

        reply.AssertOk();
        // Both sides are sorted, so key order does not matter, but a missing key and an extra key
        // both fail.
        Assert.Equal(keys.Order(), reply.Json.EnumerateObject().Select(p => p.Name).Order());
    }

    [Theory]
    [MemberData(nameof(RequestRows.Kinds), MemberType = typeof(RequestRows))]
    public async Task RecordCarriesListsTypesAndUtcTimes(StoreKind kind)
    {
        var backend = await backends.For(kind);
        var (user, wallet) = await backend.FundedUserAsync(12.5m);
        await backend.PostAsync(user, "addBank", Bank(user));
        await backend.PostAsync(user, "setEnabledBankAccount", new() { ["_id"] = user.Id, ["accountNumber"] = "123456789012" });

        var record = await backend.RecordAsync(user);

        Assert.Equal(user.Id, record.GetProperty("_id").GetString());
        Assert.Equal(user.Email, record.GetProperty("useremail").GetString());
        Assert.Equal(12.5m, record.GetProperty("USDT").GetDecimal());
        Assert.Equal(wallet, record.GetProperty("fromWallet").GetString());
        // No UPI id was added, so this pins that an empty list is still sent as an array and not
        // as null.
        Assert.Equal(JsonValueKind.Array, record.GetProperty("UPIids").ValueKind);
        Assert.Equal(0m, record.GetProperty("withdraw").GetDecimal());
        var bank = Assert.Single(record.GetProperty("BankAccounts").EnumerateArray());
        // Only the reply's names are sorted, so the expected list has to be written in sorted
        // order.
        Assert.Equal(
            ["accountNumber", "accountType", "bankName", "enabled", "holderName", "ifscCode"],
            bank.EnumerateObject().Select(p => p.Name).Order());
        Assert.True(bank.GetProperty("enabled").GetBoolean());
        // The single transfer is the deposit that FundedUserAsync made, which is why its amount is
        // the funded 12.5.
        var deposit = Assert.Single(record.GetProperty("Transfers").EnumerateArray());
        Assert.True(deposit.GetProperty("result").GetBoolean());
        Assert.Equal("Deposit", deposit.GetProperty("Type").GetString());
        Assert.Equal("12.5", deposit.GetProperty("Amount").GetString());
        // Times have whole seconds and end in Z; a fraction or a numeric offset would fail.
        Assert.Matches(@"^\d{4}-\d{2}-\d{2}T\d{2}:\d{2}:\d{2}Z$", deposit.GetProperty("Time").GetString());
    }

    [Theory]
    [MemberData(nameof(RequestRows.Kinds), MemberType = typeof(RequestRows))]
    public async Task TransactionReadsAnswerAJsonStringAndAJsonNumber(StoreKind kind)
    {
        var backend = await backends.For(kind);

        // These two reads name no user, and their replies are a bare JSON string and number with
        // no object around them.
        var address = await backend.GetAsync("getToWalletAddress");
        var rate = await backend.GetAsync("getExchangeRate");

        Assert.Equal(HttpStatusCode.OK, address.Status);
        Assert.Equal(backend.DepositAddress, address.Json.GetString());
        Assert.Equal(HttpStatusCode.OK, rate.Status);
        Assert.Equal(JsonValueKind.Number, rate.Json.ValueKind);
        // Sales are converted at this same rate, so 10 sold gives 885 INR.
        Assert.Equal(88.5m, rate.Json.GetDecimal());
    }
}
