using System.Text.Json.Serialization;

namespace Backend.Json;

/// <summary>The small envelope of a request that succeeded without returning the record.</summary>
internal sealed record MessageReply([property: JsonPropertyName("message")] string Message);
