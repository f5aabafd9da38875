using System.Security.Cryptography.X509Certificates;
using System.Text.Json;
using Microsoft.IdentityModel.Tokens;

namespace Backend.Auth;

/// <summary>
/// Reads a published key set in either of the forms identity services use: a JSON Web Key Set, or a
/// JSON object that maps each key id to a PEM certificate.
/// </summary>
internal static class KeySetParser
{
    public static Dictionary<string, SecurityKey> Parse(string json)
    {
        using var document = JsonDocument.Parse(json);
        if (document.RootElement.TryGetProperty("keys", out _))
        {
            return FromKeySet(new JsonWebKeySet(json));
        }
        var keys = new Dictionary<string, SecurityKey>(StringComparer.Ordinal);
        foreach (var property in document.RootElement.EnumerateObject())
        {
            var certificate = X509Certificate2.CreateFromPem(property.Value.GetString());
            keys[property.Name] = new X509SecurityKey(certificate, property.Name);
        }
        return keys;
    }

    public static Dictionary<string, SecurityKey> FromKeySet(JsonWebKeySet set)
    {
        var keys = new Dictionary<string, SecurityKey>(StringComparer.Ordinal);
        foreach (var key in set.Keys)
        {
            if (!string.IsNullOrEmpty(key.Kid) && key.Kty == JsonWebAlgorithmsKeyTypes.RSA)
            {
                keys[key.Kid] = key;
            }
        }
        return keys;
    }
}
