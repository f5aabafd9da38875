using System.Text.Json;

namespace IdentityService.Http;

/// <summary>Reads a JSON request body leniently: an empty body is an empty request, malformed JSON is the protocol's refusal.</summary>
internal static class RequestBody
{
    public static async Task<T> ReadJsonAsync<T>(HttpRequest request, CancellationToken ct) where T : new()
    {
        if (request.ContentLength == 0)
        {
            return new T();
        }

        try
        {
            return await JsonSerializer.DeserializeAsync<T>(request.Body, IdentityJson.Options, ct) ?? new T();
        }
        catch (JsonException)
        {
            throw new IdentityException("INVALID_JSON", "Invalid JSON payload received.");
        }
    }
}
