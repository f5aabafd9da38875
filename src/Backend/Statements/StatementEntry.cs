using System.Text.Json.Serialization;

namespace Backend.Statements;

/// <summary>
/// One transfer as a statement shows it: the history entry's fields, and for a sale its rate and rupees, for a
/// sale or a withdrawal where the money went. Absent values are null (rate, rupees) or empty (destination).
/// </summary>
internal sealed record StatementEntry(
    [property: JsonPropertyName("result")] bool Result,
    [property: JsonPropertyName("Type")] string Type,
    [property: JsonPropertyName("Message")] string Message,
    [property: JsonPropertyName("Amount")] string Amount,
    [property: JsonPropertyName("Time")] string Time,
    [property: JsonPropertyName("Rate")] decimal? Rate,
    [property: JsonPropertyName("INR")] decimal? Inr,
    [property: JsonPropertyName("Destination")] string Destination);
