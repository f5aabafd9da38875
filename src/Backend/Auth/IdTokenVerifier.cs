using System.Collections.Concurrent;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace Backend.Auth;

/// <summary>
/// Checks an ID token: RS256 signed by the key its <c>kid</c> names, issued by and for the configured
/// project, not expired beyond the allowed skew, with a subject. Unsigned emulator tokens pass only
/// when that development switch is on. Tokens that passed are remembered until they expire, so a
/// client's repeated requests pay for one signature check.
/// </summary>
internal sealed class IdTokenVerifier(ISigningKeySource keys, bool acceptEmulatorTokens, TimeProvider time)
{
    public static readonly TimeSpan ClockSkew = TimeSpan.FromMinutes(5);
    private const int MaxSubjectLength = 128;
    private const int MaxRemembered = 20_000;

    private readonly JsonWebTokenHandler handler = new() { MapInboundClaims = false };
    private readonly ConcurrentDictionary<string, VerifiedUser> remembered = new(StringComparer.Ordinal);

    public string ProjectId => keys.ProjectId;

    public string Issuer => "https://securetoken.google.com/" + keys.ProjectId;

    public async ValueTask<VerifiedUser?> VerifyAsync(string token, CancellationToken ct)
    {
        if (remembered.TryGetValue(token, out var known))
        {
            if (time.GetUtcNow() < known.Expires + ClockSkew)
            {
                return known;
            }
            remembered.TryRemove(token, out _);
        }

        JsonWebToken jwt;
        try
        {
            jwt = handler.ReadJsonWebToken(token);
        }
        catch (ArgumentException)
        {
            return null;
        }

        var user = jwt.Alg switch
        {
            SecurityAlgorithms.RsaSha256 => await VerifySignedAsync(token, jwt, ct),
            "none" when acceptEmulatorTokens => VerifyClaims(jwt),
            _ => null,
        };
        if (user is not null)
        {
            if (remembered.Count >= MaxRemembered)
            {
                remembered.Clear();
            }
            remembered[token] = user;
        }
        return user;
    }

    private async Task<VerifiedUser?> VerifySignedAsync(string token, JsonWebToken jwt, CancellationToken ct)
    {
        if (string.IsNullOrEmpty(jwt.Kid) || await keys.FindKeyAsync(jwt.Kid, ct) is not { } key)
        {
            return null;
        }
        var result = await handler.ValidateTokenAsync(token, new TokenValidationParameters
        {
            IssuerSigningKey = key,
            TryAllIssuerSigningKeys = false,
            ValidAlgorithms = [SecurityAlgorithms.RsaSha256],
            ValidIssuer = Issuer,
            ValidAudience = keys.ProjectId,
            ClockSkew = ClockSkew,
            RequireSignedTokens = true,
            RequireExpirationTime = true,
            ValidateLifetime = true,
        });
        return result.IsValid ? VerifyClaims(jwt) : null;
    }

    /// <summary>The claim checks shared by signed and emulator tokens; the signature is checked before.</summary>
    private VerifiedUser? VerifyClaims(JsonWebToken jwt)
    {
        var subject = jwt.Subject;
        if (string.IsNullOrEmpty(subject) || subject.Length > MaxSubjectLength)
        {
            return null;
        }
        if (jwt.Issuer != Issuer || !jwt.Audiences.Contains(keys.ProjectId, StringComparer.Ordinal))
        {
            return null;
        }
        if (!jwt.TryGetPayloadValue<long>(JwtRegisteredClaimNames.Exp, out var exp))
        {
            return null;
        }
        var expires = DateTimeOffset.FromUnixTimeSeconds(exp);
        if (time.GetUtcNow() >= expires + ClockSkew)
        {
            return null;
        }
        var email = jwt.TryGetPayloadValue<string>("email", out var value) ? value ?? "" : "";
        var emailVerified = jwt.TryGetPayloadValue<bool>("email_verified", out var verified) && verified;
        return new VerifiedUser(subject, email, emailVerified, expires);
    }
}
