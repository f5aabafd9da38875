/*
 * Builds signed tokens for the test backends. Mint fills in the claims and signs with the
 * published test key unless told otherwise; the other methods call it and change the signing key,
 * the algorithm or the signature, so their claims stay the same as those of a good token.
 */
using System.Text;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace Backend.Tests.Infrastructure;

/// <summary>Mints ID tokens shaped like the identity service's, with any one part made wrong on request.</summary>
public static class TokenFactory
{
    /// <summary>
    /// Without this the handler adds default time claims of its own; here the claims set in Mint
    /// are the whole story.
    /// </summary>
    private static readonly JsonWebTokenHandler Handler = new() { SetDefaultTimesOnTokenCreation = false };

    public static string Mint(
        string subject,
        string email,
        string? audience = null,
        string? issuer = null,
        DateTimeOffset? expires = null,
        SigningCredentials? credentials = null,
        string? keyId = null,
        bool emailVerified = true)
    {
        var now = DateTimeOffset.UtcNow;
        // Issue and sign-in times are counted back from the expiry, so an expired token stays
        // consistent: one expiring at 10:00 was issued at 09:00.
        var exp = expires ?? now.AddHours(1);
        var claims = new Dictionary<string, object>
        {
            ["iss"] = issuer ?? TestKeys.Issuer,
            ["aud"] = audience ?? TestKeys.ProjectId,
            ["sub"] = subject,
            ["user_id"] = subject,
            ["email"] = email,
            ["email_verified"] = emailVerified,
            ["auth_time"] = exp.AddHours(-1).ToUnixTimeSeconds(),
            ["iat"] = exp.AddHours(-1).ToUnixTimeSeconds(),
            ["exp"] = exp.ToUnixTimeSeconds(),
            ["firebase"] = new Dictionary<string, object> { ["sign_in_provider"] = "password" },
        };
        var descriptor = new SecurityTokenDescriptor
        {
            Claims = claims,
            SigningCredentials = credentials ?? new SigningCredentials(TestKeys.Published, SecurityAlgorithms.RsaSha256),
        };
        if (keyId is not null)
        {
            descriptor.AdditionalHeaderClaims = new Dictionary<string, object> { ["kid"] = keyId };
        }
        return Handler.CreateToken(descriptor);
    }

    /// <summary>A token signed by one key whose header names another key id.</summary>
    public static string MintWithKid(string subject, string email, RsaSecurityKey signer, string kid)
    {
        // The handler writes the key's KeyId into the header, so wrapping the same RSA key under
        // another id changes the name but not the signature's real signer.
        var key = new RsaSecurityKey(signer.Rsa) { KeyId = kid };
        return Mint(subject, email, credentials: new SigningCredentials(key, SecurityAlgorithms.RsaSha256));
    }

    public static string MintHs256(string subject, string email)
    {
        // Carries the published key's id, so a lookup by id finds an RSA key while the header says
        // HMAC.
        var secret = new SymmetricSecurityKey(Encoding.UTF8.GetBytes("a-shared-secret-that-is-long-enough-for-hs256")) { KeyId = TestKeys.Published.KeyId };
        return Mint(subject, email, credentials: new SigningCredentials(secret, SecurityAlgorithms.HmacSha256));
    }

    /// <summary>An unsigned token of the kind the hosted service's emulator issues.</summary>
    public static string MintUnsigned(string subject, string email, string? audience = null)
    {
        var signed = Mint(subject, email, audience: audience);
        var payload = signed.Split('.')[1];
        var header = Base64UrlEncoder.Encode("""{"alg":"none","typ":"JWT"}""");
        // The trailing dot leaves an empty signature, keeping the three-part form of a compact
        // token.
        return $"{header}.{payload}.";
    }
}
