using System.Security.Cryptography;
using System.Text.Json;
using Microsoft.IdentityModel.Tokens;

namespace Backend.Tests.Infrastructure;

/// <summary>RSA keys made for the tests: one published in the key set, one that signs but is not.</summary>
public static class TestKeys
{
    public const string ProjectId = "usdtseller-test";
    public const string Issuer = "https://securetoken.google.com/" + ProjectId;

    public static readonly RsaSecurityKey Published = new(RSA.Create(2048)) { KeyId = "test-key-1" };

    public static readonly RsaSecurityKey Unpublished = new(RSA.Create(2048)) { KeyId = "test-key-2" };

    /// <summary>The published key as a JSON Web Key Set.</summary>
    public static string PublishedSetJson() => SetJson(Published, Published.KeyId!);

    /// <summary>A JSON Web Key Set that publishes <paramref name="key"/>'s public half under <paramref name="keyId"/>.</summary>
    public static string SetJson(RsaSecurityKey key, string keyId)
    {
        var p = key.Rsa.ExportParameters(false);
        var entry = new Dictionary<string, string>
        {
            ["kty"] = "RSA",
            ["use"] = "sig",
            ["alg"] = "RS256",
            ["kid"] = keyId,
            ["n"] = Base64UrlEncoder.Encode(p.Modulus),
            ["e"] = Base64UrlEncoder.Encode(p.Exponent),
        };
        return JsonSerializer.Serialize(new Dictionary<string, object> { ["keys"] = new[] { entry } });
    }
}
