using System.Text.Json.Serialization;

namespace Backend.Statements;

/// <summary>
/// One page of the statement, newest first; <see cref="Next"/> asks for the page after it, null after the last.
/// <see cref="Newest"/> marks the page's newest transfer (null on an empty page): given to /clearTransfers as "upTo",
/// it clears what the statement holds and keeps what arrived after it was read.
/// </summary>
internal sealed record StatementPage(
    [property: JsonPropertyName("Transfers")] IReadOnlyList<StatementEntry> Transfers,
    [property: JsonPropertyName("next")] string? Next,
    [property: JsonPropertyName("newest")] string? Newest);
