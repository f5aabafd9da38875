/*
 * Builds the JSON body with which the test server answers an account read. Tests set only the
 * properties they care about; the id, the bank details and the empty transfer list are fixed in
 * Json.
 */
using System.Text.Json;

namespace App.Tests.MainScene;

/// <summary>An account record as the backend's JSON reply carries it, with the few fields a test changes.</summary>
public sealed record AccountReply
{
    public string Email { get; init; } = MainSceneIdentity.Email;

    public decimal Usdt { get; init; }

    public decimal Freeze { get; init; }

    public bool Selling { get; init; }

    public string? MyWallet { get; init; }

    /// <summary>
    /// Fills two keys: "asha@upi" gives a one-entry UPIids list and the same EnabledUPIid, while
    /// null gives an empty list and a null id.
    /// </summary>
    public string? EnabledUpi { get; init; }

    /// <summary>The bank accounts' enabled flags, one account each.</summary>
    public bool[] Banks { get; init; } = [];

    public decimal Withdraw { get; init; }

    public string? WithdrawWallet { get; init; }

    public decimal? MinRate { get; init; }

    /// <summary>
    /// Dictionary keys are written exactly as spelled, and null values appear as null instead of
    /// being left out. Banks = [true, false] gives accounts 001122330 (enabled) and 001122331
    /// (disabled).
    /// </summary>
    public string Json() => JsonSerializer.Serialize(new Dictionary<string, object?>
    {
        ["_id"] = "acc-1",
        ["useremail"] = Email,
        ["USDT"] = Usdt,
        ["IsSellingStarted"] = Selling,
        ["fromWallet"] = MyWallet,
        ["UPIids"] = EnabledUpi is null ? Array.Empty<string>() : new[] { EnabledUpi },
        ["EnabledUPIid"] = EnabledUpi,
        ["BankAccounts"] = Banks.Select((enabled, i) => new Dictionary<string, object?>
        {
            ["accountNumber"] = "00112233" + i,
            ["holderName"] = "Asha Rao",
            ["bankName"] = "State Bank",
            ["accountType"] = "Savings",
            ["ifscCode"] = "SBIN0000001",
            ["enabled"] = enabled,
        }).ToArray(),
        ["Transfers"] = Array.Empty<object>(),
        ["freeze"] = Freeze,
        ["withdraw"] = Withdraw,
        ["withdrawWallet"] = WithdrawWallet,
        ["minRate"] = MinRate,
    });
}
