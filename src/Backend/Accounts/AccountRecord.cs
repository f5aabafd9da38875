using System.Text.Json.Serialization;

namespace Backend.Accounts;

/// <summary>
/// The whole account as the app reads it; every list is present, possibly empty. <see cref="MinRate"/> is the
/// seller's floor price in INR per USDT, null while any rate will do.
/// </summary>
internal sealed record AccountRecord(
    [property: JsonPropertyName("_id")] string Id,
    [property: JsonPropertyName("useremail")] string Email,
    [property: JsonPropertyName("USDT")] decimal Usdt,
    [property: JsonPropertyName("IsSellingStarted")] bool IsSellingStarted,
    [property: JsonPropertyName("fromWallet")] string FromWallet,
    [property: JsonPropertyName("UPIids")] IReadOnlyList<string> UpiIds,
    [property: JsonPropertyName("EnabledUPIid")] string EnabledUpiId,
    [property: JsonPropertyName("BankAccounts")] IReadOnlyList<BankAccountRecord> BankAccounts,
    [property: JsonPropertyName("Transfers")] IReadOnlyList<TransferRecord> Transfers,
    [property: JsonPropertyName("freeze")] decimal Freeze,
    [property: JsonPropertyName("withdraw")] decimal Withdraw,
    [property: JsonPropertyName("withdrawWallet")] string WithdrawWallet,
    [property: JsonPropertyName("minRate")] decimal? MinRate);
