using System.Text.Json.Serialization;

namespace Backend.Accounts;

/// <summary>One history entry; the amount is decimal text and the time ISO 8601 in UTC.</summary>
internal sealed record TransferRecord(
    [property: JsonPropertyName("result")] bool Result,
    [property: JsonPropertyName("Type")] string Type,
    [property: JsonPropertyName("Message")] string Message,
    [property: JsonPropertyName("Amount")] string Amount,
    [property: JsonPropertyName("Time")] string Time);
