using Microsoft.IdentityModel.Tokens;

namespace Backend.Auth;

/// <summary>
/// A key set fetched from its published address and kept for the reply's max-age. A token naming a
/// key id that is not in the set fetches again, at most once a minute, so that rotated keys are
/// picked up without letting unknown ids drive traffic to the key server.
/// </summary>
internal sealed class RemoteKeySetSource(HttpClient http, Uri address, string projectId, TimeProvider time, ILogger<RemoteKeySetSource> log)
    : ISigningKeySource, IDisposable
{
    private static readonly TimeSpan DefaultMaxAge = TimeSpan.FromHours(1);
    private static readonly TimeSpan MinimumRefetch = TimeSpan.FromMinutes(1);

    private readonly SemaphoreSlim fetching = new(1, 1);
    private Snapshot? snapshot;

    public string ProjectId => projectId;

    public async ValueTask<SecurityKey?> FindKeyAsync(string keyId, CancellationToken ct)
    {
        var current = snapshot;
        if (current is not null && current.Keys.TryGetValue(keyId, out var known) && time.GetUtcNow() < current.Expires)
        {
            return known;
        }
        await fetching.WaitAsync(ct);
        try
        {
            current = snapshot;
            var now = time.GetUtcNow();
            if (current is null || now >= current.Expires || now - current.Fetched >= MinimumRefetch)
            {
                // A failed fetch keeps the keys we had and waits a minute before trying again.
                current = await FetchAsync(ct)
                    ?? (current is null ? null : current with { Fetched = now, Expires = now + MinimumRefetch });
                snapshot = current;
            }
            return current is not null && current.Keys.TryGetValue(keyId, out var key) ? key : null;
        }
        finally
        {
            fetching.Release();
        }
    }

    private async Task<Snapshot?> FetchAsync(CancellationToken ct)
    {
        try
        {
            using var reply = await http.GetAsync(address, ct);
            reply.EnsureSuccessStatusCode();
            var keys = KeySetParser.Parse(await reply.Content.ReadAsStringAsync(ct));
            var now = time.GetUtcNow();
            return new Snapshot(keys, now, now + (reply.Headers.CacheControl?.MaxAge ?? DefaultMaxAge));
        }
        catch (Exception ex) when (ex is HttpRequestException or System.Text.Json.JsonException or ArgumentException or TaskCanceledException)
        {
            log.LogWarning("Could not fetch the identity key set from {Address}: {Reason}", address, ex.Message);
            return null;
        }
    }

    public void Dispose() => fetching.Dispose();

    private sealed record Snapshot(Dictionary<string, SecurityKey> Keys, DateTimeOffset Fetched, DateTimeOffset Expires);
}
