using System.Text.Json;
using IdentityService.Tokens;
using Microsoft.IdentityModel.Tokens;

namespace IdentityService;

/// <summary>The key that signs the service's ID tokens, and its public half as a JSON Web Key Set for verifiers.</summary>
public sealed class IdentitySigningKeys
{
    internal IdentitySigningKeys(IdentityServiceOptions options)
    {
        ProjectId = options.ProjectId;
        Issuer = "https://securetoken.google.com/" + options.ProjectId;

        var rsa = SigningKeyFile.LoadOrCreate(options.DataDirectory);
        var publicJwk = JsonWebKeyConverter.ConvertFromRSASecurityKey(new RsaSecurityKey(rsa.ExportParameters(false)));
        KeyId = Base64UrlEncoder.Encode(publicJwk.ComputeJwkThumbprint());
        SigningCredentials = new SigningCredentials(new RsaSecurityKey(rsa) { KeyId = KeyId }, SecurityAlgorithms.RsaSha256);

        KeySetJson = JsonSerializer.Serialize(new
        {
            keys = new[] { new { kty = "RSA", use = "sig", alg = SecurityAlgorithms.RsaSha256, kid = KeyId, n = publicJwk.N, e = publicJwk.E } },
        });
        PublicKeySet = new JsonWebKeySet(KeySetJson);
    }

    /// <summary>The project whose tokens these keys sign; it is the tokens' audience.</summary>
    public string ProjectId { get; }

    /// <summary>The tokens' issuer, <c>https://securetoken.google.com/&lt;projectId&gt;</c>.</summary>
    public string Issuer { get; }

    /// <summary>The public signing key as a JSON Web Key Set, the same set the service publishes.</summary>
    public JsonWebKeySet PublicKeySet { get; }

    internal string KeyId { get; }

    internal string KeySetJson { get; }

    internal SigningCredentials SigningCredentials { get; }
}
