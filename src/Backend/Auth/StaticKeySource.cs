using Microsoft.IdentityModel.Tokens;

namespace Backend.Auth;

/// <summary>A key set held in memory, such as the one an identity service in the same process signs with.</summary>
internal sealed class StaticKeySource(string projectId, Func<JsonWebKeySet> currentSet) : ISigningKeySource
{
    private Snapshot? snapshot;

    public string ProjectId => projectId;

    public ValueTask<SecurityKey?> FindKeyAsync(string keyId, CancellationToken ct)
    {
        var set = currentSet();
        var current = snapshot;
        if (current is null || !ReferenceEquals(current.Set, set))
        {
            current = new Snapshot(set, KeySetParser.FromKeySet(set));
            snapshot = current;
        }
        return ValueTask.FromResult(current.Keys.GetValueOrDefault(keyId));
    }

    private sealed record Snapshot(JsonWebKeySet Set, Dictionary<string, SecurityKey> Keys);
}
