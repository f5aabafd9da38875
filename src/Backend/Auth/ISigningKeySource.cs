using Microsoft.IdentityModel.Tokens;

namespace Backend.Auth;

/// <summary>The public keys of the identity service whose ID tokens the backend accepts.</summary>
internal interface ISigningKeySource
{
    /// <summary>The project named by the tokens' issuer and audience.</summary>
    string ProjectId { get; }

    ValueTask<SecurityKey?> FindKeyAsync(string keyId, CancellationToken ct);
}
