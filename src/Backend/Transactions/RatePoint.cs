using System.Text.Json.Serialization;

namespace Backend.Transactions;

/// <summary>One point of the rate history: when (ISO 8601, UTC, to the second) and the INR per USDT offered then.</summary>
internal sealed record RatePoint(
    [property: JsonPropertyName("time")] string Time,
    [property: JsonPropertyName("rate")] decimal Rate);
