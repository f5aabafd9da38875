namespace App.Tests.Support;

/// <summary>One request as <see cref="RecordingHttpServer"/> received it; headers by case-insensitive name.</summary>
public sealed record RecordedRequest(
    string Method,
    string Path,
    string? ContentType,
    IReadOnlyList<KeyValuePair<string, string>> Form,
    IReadOnlyDictionary<string, string> Headers,
    string Body,
    string Query = "")
{
    public string? Header(string name) => Headers.GetValueOrDefault(name);

    /// <summary>The value of the first form field of this name, or null.</summary>
    public string? Field(string name) => Form.FirstOrDefault(f => f.Key == name).Value;
}
