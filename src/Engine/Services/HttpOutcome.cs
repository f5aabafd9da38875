namespace Engine.Services;

/// <summary>What a finished exchange produced, carried from the worker thread to the main thread.</summary>
internal sealed record HttpOutcome(
    HttpResult Result,
    long ResponseCode,
    string? Error,
    string Text,
    IReadOnlyDictionary<string, string> Headers,
    DateTimeOffset? Date)
{
    public static readonly IReadOnlyDictionary<string, string> NoHeaders = new Dictionary<string, string>();

    public static HttpOutcome Failed(string error) => new(HttpResult.ConnectionError, 0, error, "", NoHeaders, null);
}
