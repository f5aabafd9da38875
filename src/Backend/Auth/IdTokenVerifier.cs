using System.Collections.Concurrent;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace Backend.Auth;

/// <summary>
/// Checks an ID token: RS256 signed by the key its <c>kid</c> names, issued by and for the configured
/// project, not expired beyond the allowed skew, with a subject. Unsigned emulator tokens pass only
/// when that development switch is on. Tokens that passed are remembered until they expire, so a
/// client's repeated requests pay for one signature check: a remembered token counts only while the key
/// source still gives the very key that verified it, so a key withdrawn or replaced under the same id
/// sends the token through the whole check again.
/// </summary>
internal sealed class IdTokenVerifier(ISigningKeySource keys, bool acceptEmulatorTokens, TimeProvider time)
{
    public static readonly TimeSpan ClockSkew = TimeSpan.FromMinutes(5);
    private const int MaxSubjectLength = 128;
    private const int MaxRemembered = 20_000;

    private readonly JsonWebTokenHandler handler = new() { MapInboundClaims = false };
    private readonly ConcurrentDictionary<string, Remembered> remembered = new(StringComparer.Ordinal);

    public string ProjectId => keys.ProjectId;

    public string Issuer => "https://securetoken.google.com/" + keys.ProjectId;

    public async ValueTask<VerifiedUser?> VerifyAsync(string token, CancellationToken ct)
    {
        if (remembered.TryGetValue(token, out var known))
        {
            if (time.GetUtcNow() < known.User.Expires + ClockSkew && await IsStillPublishedAsync(known, ct))
            {
                return known.User;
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

        var verified = jwt.Alg switch
        {
            SecurityAlgorithms.RsaSha256 => await VerifySignedAsync(token, jwt, ct),
            "none" when acceptEmulatorTokens => VerifyClaims(jwt) is { } user ? new Remembered(user, null, null) : null,
            _ => null,
        };
        if (verified is null)
        {
            return null;
        }
        if (remembered.Count >= MaxRemembered)
        {
            remembered.Clear();
        }
        remembered[token] = verified;
        return verified.User;
    }

    // An unsigned emulator token has no key to lose; the switch that admits it is fixed for the verifier's life.
    private async ValueTask<bool> IsStillPublishedAsync(Remembered known, CancellationToken ct) =>
        known.KeyId is null || ReferenceEquals(await keys.FindKeyAsync(known.KeyId, ct), known.Key);

    private async Task<Remembered?> VerifySignedAsync(string token, JsonWebToken jwt, CancellationToken ct)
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
        return result.IsValid && VerifyClaims(jwt) is { } user ? new Remembered(user, jwt.Kid, key) : null;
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

    /// <summary>A token that passed, and the key (by id) that verified its signature; none for an emulator token.</summary>
    private sealed record Remembered(VerifiedUser User, string? KeyId, SecurityKey? Key);
}
