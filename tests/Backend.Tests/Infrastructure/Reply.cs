/*
 * Keeps status and body text after the response is disposed.
 */
using System.Net;
using System.Text.Json;

namespace Backend.Tests.Infrastructure;

public sealed record Reply(HttpStatusCode Status, string Body)
{
    public JsonElement Json => JsonDocument.Parse(Body).RootElement;

    public Reply AssertOk()
    {
        // The message includes the body, so a failed test shows the server's reason.
        Assert.True(Status == HttpStatusCode.OK, $"{(int)Status}: {Body}");
        return this;
    }

    public string? Error => Json.TryGetProperty("error", out var error) ? error.GetString() : null;
}
