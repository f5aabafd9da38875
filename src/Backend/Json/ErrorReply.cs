using System.Text.Json.Serialization;

namespace Backend.Json;

/// <summary>The body of every refusal; the app shows the text as a toast.</summary>
internal sealed record ErrorReply([property: JsonPropertyName("error")] string Error);
