using System.Text.Json.Serialization;

namespace Backend.Statements;

/// <summary>One page of the statement, newest first; <see cref="Next"/> asks for the page after it, null after the last.</summary>
internal sealed record StatementPage(
    [property: JsonPropertyName("Transfers")] IReadOnlyList<StatementEntry> Transfers,
    [property: JsonPropertyName("next")] string? Next);
