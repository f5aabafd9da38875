/*
 * Carries one bank account inside the account record; AccountQueries.LoadAsync fills it by column
 * position, so parameter order must match its SELECT.
 */
using System.Text.Json.Serialization;

namespace Backend.Accounts;

internal sealed record BankAccountRecord(
    [property: JsonPropertyName("accountNumber")] string AccountNumber,
    [property: JsonPropertyName("holderName")] string HolderName,
    [property: JsonPropertyName("bankName")] string BankName,
    [property: JsonPropertyName("accountType")] string AccountType,
    [property: JsonPropertyName("ifscCode")] string IfscCode,
    [property: JsonPropertyName("enabled")] bool Enabled);
