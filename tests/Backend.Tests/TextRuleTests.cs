/*
 * Checks the validation rules for payout details and amounts, first directly and then through the
 * running service. Spoiled takes one valid text and derives the invalid variants, and each rule is
 * tested on the rows made from its own sample. The last test sends damaged texts in addUPIid and
 * addBank requests and confirms they are refused and that nothing of them reaches the record.
 */
using System.Net;
using Backend.Accounts;
using Backend.Tests.Infrastructure;
using Backend.Validation;

namespace Backend.Tests;

/// <summary>Every text rule holds for the whole text: a line break, a control or bidirectional character or a blank at an end fails it.</summary>
public sealed class TextRuleTests(Backends backends) : IClassFixture<Backends>
{
    /// <summary>A valid text made invalid in each of the ways a whole-text rule must catch.</summary>
    private static TheoryData<string, bool> Spoiled(string valid)
    {
        // The cut falls inside the text, so the bad character has valid characters on both sides:
        // "12.5" is split into "12" and ".5".
        var middle = valid.Length / 2;
        return new TheoryData<string, bool>
        {
            { valid, true },
            { valid + "\n", false },
            { valid + "\r\n", false },
            { "\n" + valid, false },
            { valid[..middle] + "\0" + valid[middle..], false },
            { valid + "\0", false },
            { valid[..middle] + "\u202E" + valid[middle..], false },
            { "\u2066" + valid, false },
            { " " + valid, false },
            { valid + " ", false },
            { valid + "\u00A0", false },
            { "", false },
        };
    }

    public static TheoryData<string, bool> UpiIds() => Spoiled("asha.k@okaxis");

    public static TheoryData<string, bool> AccountNumbers() => Spoiled("123456789012");

    public static TheoryData<string, bool> IfscCodes() => Spoiled("SBIN0001234");

    /// <summary>
    /// Adds two rows that matter only for names: blanks alone are refused, and letters outside the
    /// Latin script are accepted. The sample itself contains a space, so a blank is allowed inside
    /// a name though not at its ends.
    /// </summary>
    public static TheoryData<string, bool> Names()
    {
        var rows = Spoiled("Asha Kumar");
        rows.Add("   ", false);
        rows.Add("आशा कुमार", true);
        return rows;
    }

    public static TheoryData<string, bool> Amounts() => Spoiled("12.5");

    [Theory]
    [MemberData(nameof(UpiIds))]
    public void UpiIdRuleHoldsForTheWholeText(string text, bool valid) => Assert.Equal(valid, UpiIdRule.IsValid(text));

    [Theory]
    [MemberData(nameof(AccountNumbers))]
    public void AccountNumberRuleHoldsForTheWholeText(string text, bool valid) => Assert.Equal(valid, BankAccountRules.IsValidAccountNumber(text));

    [Theory]
    [MemberData(nameof(IfscCodes))]
    public void IfscRuleHoldsForTheWholeText(string text, bool valid) => Assert.Equal(valid, BankAccountRules.IsValidIfsc(text));

    [Theory]
    [MemberData(nameof(Names))]
    public void NameRuleHoldsForTheWholeText(string text, bool valid) => Assert.Equal(valid, BankAccountRules.IsValidName(text));

    /// <summary>
    /// Only the verdict is compared; the parsed amount is discarded.
    /// </summary>
    [Theory]
    [MemberData(nameof(Amounts))]
    public void AmountRuleHoldsForTheWholeText(string text, bool valid) => Assert.Equal(valid, Money.TryParse(text, out _));

    /// <summary>
    /// Pairs each store kind with a label for the damage, not the damaged text; Spoil turns the
    /// label into text inside the test.
    /// </summary>
    public static TheoryData<StoreKind, string> HostRows()
    {
        var data = new TheoryData<StoreKind, string>();
        foreach (var kind in TestPostgres.Kinds)
        {
            foreach (var spoil in new[] { "trailing line break", "bidi override", "leading blank", "trailing no-break space" })
            {
                data.Add(kind, spoil);
            }
        }
        return data;
    }

    /// <summary>
    /// The last arm handles "trailing no-break space" and any label not listed, so a new label in
    /// HostRows needs its own arm. The override character goes in after the second character, which
    /// requires a text of at least two.
    /// </summary>
    private static string Spoil(string valid, string how) => how switch
    {
        "trailing line break" => valid + "\n",
        "bidi override" => valid[..2] + "\u202E" + valid[2..],
        "leading blank" => " " + valid,
        _ => valid + "\u00A0",
    };

    [Theory]
    [MemberData(nameof(HostRows))]
    public async Task ASpoiledPayoutMethodIsRefusedAndNotStoredBesideItsTwin(StoreKind kind, string how)
    {
        var backend = await backends.For(kind);
        var user = await backend.NewUserAsync();
        (await backend.PostAsync(user, "addUPIid", new() { ["UPIid"] = "payee@okaxis", ["_id"] = user.Id })).AssertOk();
        var bank = new Dictionary<string, string>
        {
            ["_id"] = user.Id,
            ["accountNumber"] = "123456789012",
            ["holderName"] = Spoil("Asha Kumar", how),
            ["bankName"] = "State Bank of India",
            ["accountType"] = "Savings",
            ["ifscCode"] = Spoil("SBIN0001234", how),
        };

        // The damaged id differs from the stored one only by a character that is hard to see, so
        // accepting it would show the user two ids that look alike.
        var upi = await backend.PostAsync(user, "addUPIid", new() { ["UPIid"] = Spoil("payee@okaxis", how), ["_id"] = user.Id });
        var account = await backend.PostAsync(user, "addBank", bank);
        // The same dictionary is reused for the second addBank request, so it may change only
        // after the first has been answered.
        bank["holderName"] = "Asha Kumar";
        bank["accountNumber"] = Spoil("123456789012", how);
        var number = await backend.PostAsync(user, "addBank", bank);

        Assert.All([upi, account, number], r => Assert.Equal(HttpStatusCode.BadRequest, r.Status));
        var record = await backend.RecordAsync(user);
        // Only the id added at the start may remain, and no bank account, which shows that the
        // refusals stored nothing.
        Assert.Equal(["payee@okaxis"], record.GetProperty("UPIids").EnumerateArray().Select(u => u.GetString()));
        Assert.Empty(record.GetProperty("BankAccounts").EnumerateArray());
    }
}
