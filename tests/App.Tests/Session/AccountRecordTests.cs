/*
 * Checks how AccountJson turns reply text into account records and response envelopes. Each test
 * passes a small JSON body to a reader and compares the resulting fields, or the start of the
 * JsonException message when the body is refused. No server or hub takes part, so a failure here
 * points at the reading itself.
 */
using System.Globalization;
using System.Text.Json;
using App.Session;

namespace App.Tests.Session;

public sealed class AccountRecordTests
{
    [Fact]
    public void EveryKeyFillsItsFieldAndUnknownKeysAreIgnored()
    {
        var record = AccountJson.ReadUserData("""
            {
              "_id": "acc-7", "useremail": "seller@example.com", "USDT": 120.75, "IsSellingStarted": true,
              "fromWallet": "TFROM", "UPIids": ["a@okaxis", "b@okicici"], "EnabledUPIid": "b@okicici",
              "BankAccounts": [{ "accountNumber": "111", "holderName": "Asha Rao", "bankName": "State Bank",
                                 "accountType": "Savings", "ifscCode": "SBIN0000001", "enabled": true, "branch": "Pune" }],
              "Transfers": [{ "result": false, "Type": "Withdraw", "Message": "Address rejected", "Amount": "5",
                              "Time": "2024-01-05T18:30:00Z", "txid": "abc" }],
              "freeze": 10, "withdraw": 5.5, "withdrawWallet": "TDEST", "__v": 3, "nested": { "USDT": 1 }
            }
            """);

        // The USDT of 1 inside the unknown "nested" object must not replace the outer 120.75. Some
        // keys and fields differ in name: fromWallet fills MyWallet and useremail fills Email.
        Assert.Equal(("acc-7", "seller@example.com", 120.75m, true, "TFROM"),
            (record.ID, record.Email, record.USDT, record.IsSellingStarted, record.MyWallet));
        Assert.Equal(["a@okaxis", "b@okicici"], record.UPIids!);
        Assert.Equal("b@okicici", record.EnabledUpi);
        var bank = Assert.Single(record.BankAccounts!);
        Assert.Equal(("111", "Asha Rao", "State Bank", "Savings", "SBIN0000001", true),
            (bank.AccountNumber, bank.AccountHolder, bank.BankName, bank.AccountType, bank.IFSC, bank.Enabled));
        var transfer = Assert.Single(record.Transfers!);
        Assert.Equal((false, "Withdraw", "Address rejected", "5"), (transfer.Result, transfer.Type, transfer.Message, transfer.Amount));
        Assert.Equal((10m, 5.5m, "TDEST"), (record.Freeze, record.Withdraw, record.WithdrawWallet));
    }

    [Fact]
    public void AMissingKeyLeavesTheInitialValueAndNullGivesAnAbsentTextOrList()
    {
        var record = AccountJson.ReadUserData("""{"useremail":null,"UPIids":null,"fromWallet":"","USDT":null}""");

        // A null number reads as 0, just like a missing one, while an empty text stays empty and
        // does not become null.
        Assert.Equal((null, null, "", 0m, 0m, false), (record.Email, record.UPIids, record.MyWallet, record.USDT, record.Withdraw, record.IsSellingStarted));
        Assert.Null(record.BankAccounts);
    }

    /// <summary>
    /// 16777217 is 2^24 + 1, the first whole number a float cannot hold, so reading through a float
    /// would give 16777216. The amounts are strings because an attribute argument cannot be a
    /// decimal.
    /// </summary>
    [Theory]
    [InlineData("16777217", "16777217")]
    [InlineData("1234567.891", "1234567.891")]
    [InlineData("0.1", "0.1")]
    [InlineData("109259256.94", "109259256.94")]
    [InlineData("1e3", "1000")]
    [InlineData("-2.5", "-2.5")]
    public void AmountsAreReadExactlyAsTheBackendWroteThem(string json, string amount)
    {
        var record = AccountJson.ReadUserData($$"""{"USDT":{{json}},"freeze":{{json}},"withdraw":{{json}}}""");

        var expected = decimal.Parse(amount, NumberStyles.Float, CultureInfo.InvariantCulture);
        Assert.Equal((expected, expected, expected), (record.USDT, record.Freeze, record.Withdraw));
    }

    /// <summary>
    /// The smallest decimal is -79228162514264337593543950335, so the second case lies just one
    /// beyond it.
    /// </summary>
    [Theory]
    [InlineData("1e40")]
    [InlineData("-79228162514264337593543950336")]
    public void AnAmountBeyondTheRangeOfDecimalIsRefusedNamingTheKey(string json)
    {
        var refusal = Assert.Throws<JsonException>(() => AccountJson.ReadUserData($$"""{"USDT":{{json}}}"""));

        Assert.StartsWith("'USDT'", refusal.Message);
    }

    /// <summary>
    /// The number's own digits are kept, so 0.10 does not shrink to 0.1. A quoted text such as
    /// "12,5" passes through unchanged.
    /// </summary>
    [Theory]
    [InlineData("12.5", "12.5")]
    [InlineData("1000", "1000")]
    [InlineData("0.10", "0.10")]
    [InlineData("\"12,5\"", "12,5")]
    public void ATextFieldTakesANumberAsItsInvariantDecimalText(string amount, string text)
    {
        var culture = CultureInfo.CurrentCulture;
        // German writes a decimal comma, so formatting by the current culture would turn 12.5 into
        // "12,5" and fail the first case.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            var record = AccountJson.ReadUserData($$"""{"_id":7,"Transfers":[{"Amount":{{amount}}}]}""");

            Assert.Equal(text, record.Transfers![0].Amount);
            Assert.Equal("7", record.ID);
        }
        finally
        {
            // Restored even when an assertion throws, so that the German culture does not reach
            // code that runs later.
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// The four texts name one instant: midnight on 6 January at +05:30 is 18:30 UTC on the 5th.
    /// </summary>
    [Theory]
    [InlineData("2024-01-05T18:30:00Z")]
    [InlineData("2024-01-05T18:30:00")]
    [InlineData("2024-01-06T00:00:00+05:30")]
    [InlineData("2024-01-05T18:30:00.000Z")]
    public void ATransferTimeDenotesItsInstantAndATimeWithoutAZoneIsUtc(string time)
    {
        var record = AccountJson.ReadUserData($$"""{"Transfers":[{"Time":"{{time}}"}]}""");

        var read = record.Transfers![0].Time;
        Assert.Equal(new DateTime(2024, 1, 5, 18, 30, 0, DateTimeKind.Utc), read);
        // DateTime equality compares ticks and ignores Kind, so the line above would also pass for
        // a local or unspecified time.
        Assert.Equal(DateTimeKind.Utc, read.Kind);
    }

    [Theory]
    [InlineData("", null, null)]
    [InlineData("null", null, null)]
    [InlineData("""{"message":"Queued"}""", "Queued", null)]
    [InlineData("""{"error":"Too low","status":400}""", null, "Too low")]
    public void AnEnvelopeIsAbsentForAnEmptyOrNullReply(string body, string? message, string? error)
    {
        var envelope = AccountJson.ReadResponse(body);

        Assert.Equal((message, error), (envelope?.Message, envelope?.Error));
        // The tuple alone cannot tell an absent envelope from one whose two texts are both null,
        // so absence is checked separately.
        Assert.Equal(body is "" or "null", envelope is null);
    }

    /// <summary>
    /// A bad list element is named by the list's key and its index, as in 'UPIids'[0]. A bad field
    /// inside an element is named by its own key alone, here 'enabled'.
    /// </summary>
    [Theory]
    [InlineData("""{"USDT":true}""", "'USDT'")]
    [InlineData("""{"BankAccounts":[{"enabled":"yes"}]}""", "'enabled'")]
    [InlineData("""{"BankAccounts":[7]}""", "'BankAccounts'[0]")]
    [InlineData("""{"UPIids":[null]}""", "'UPIids'[0]")]
    public void AWrongTypeIsRefusedNamingTheKey(string body, string key)
    {
        var refusal = Assert.Throws<JsonException>(() => AccountJson.ReadUserData(body));

        Assert.StartsWith(key + " is a JSON", refusal.Message);
    }
}
