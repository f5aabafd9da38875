/*
 * Builds signed JWTs for password accounts and turns a presented token back into the local id it
 * was issued for. Both directions share the issuer, project id and signing key from
 * IdentitySigningKeys, and both read time from the injected clock. Validation first lets the
 * library check signature, issuer, audience and algorithm, and only then compares the expiry.
 * Refusals leave as an IdentityException carrying a protocol code.
 */
using IdentityService.Accounts;
using IdentityService.Http;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace IdentityService.Tokens;

/// <summary>Issues the one-hour RS256 ID tokens and checks the ones callers bring back.</summary>
internal sealed class IdTokens
{
    public const int LifetimeSeconds = 3600;

    private readonly IdentitySigningKeys _keys;
    private readonly TimeProvider _time;
    /// <summary>
    /// Stops the handler from adding its own time claims from the system clock, so iat and exp come
    /// only from Issue.
    /// </summary>
    private readonly JsonWebTokenHandler _handler = new() { SetDefaultTimesOnTokenCreation = false };
    private readonly TokenValidationParameters _parameters;

    public IdTokens(IdentitySigningKeys keys, IdentityServiceOptions options)
    {
        _keys = keys;
        _time = options.Time;
        // Expiry is checked below against the injected clock, so that it can answer TOKEN_EXPIRED apart
        // from every other fault.
        _parameters = new TokenValidationParameters
        {
            ValidIssuer = keys.Issuer,
            ValidAudience = keys.ProjectId,
            IssuerSigningKey = keys.SigningCredentials.Key,
            ValidAlgorithms = [SecurityAlgorithms.RsaSha256],
            RequireSignedTokens = true,
            ValidateLifetime = false,
        };
    }

    /// <summary>
    /// Times are in Unix seconds: issued at 1000, a token carries exp 4600. The authTime argument
    /// is written as given and does not affect the expiry.
    /// </summary>
    public string Issue(Account account, long authTime)
    {
        var issuedAt = _time.GetUtcNow().ToUnixTimeSeconds();
        return _handler.CreateToken(new SecurityTokenDescriptor
        {
            SigningCredentials = _keys.SigningCredentials,
            Claims = new Dictionary<string, object>
            {
                ["iss"] = _keys.Issuer,
                ["aud"] = _keys.ProjectId,
                ["auth_time"] = authTime,
                ["user_id"] = account.LocalId,
                ["sub"] = account.LocalId,
                ["iat"] = issuedAt,
                ["exp"] = issuedAt + LifetimeSeconds,
                ["email"] = account.Email,
                ["email_verified"] = account.EmailVerified,
                ["firebase"] = new Dictionary<string, object>
                {
                    ["identities"] = new Dictionary<string, object> { ["email"] = new List<object> { account.Email } },
                    ["sign_in_provider"] = "password",
                },
            },
        });
    }

    /// <summary>The local id the token names, or the protocol's INVALID_ID_TOKEN / TOKEN_EXPIRED refusal.</summary>
    public async Task<string> ValidateAsync(string? token)
    {
        if (string.IsNullOrEmpty(token))
        {
            throw new IdentityException("INVALID_ID_TOKEN");
        }

        // A bad token comes back as a result with IsValid false, not as an exception, so the
        // result has to be inspected.
        var result = await _handler.ValidateTokenAsync(token, _parameters);
        // With lifetime validation off, the handler does not insist on an exp claim, so a token
        // lacking one is refused here.
        if (!result.IsValid || result.SecurityToken is not JsonWebToken jwt
            || !jwt.TryGetPayloadValue<long>("exp", out var expires) || string.IsNullOrEmpty(jwt.Subject))
        {
            throw new IdentityException("INVALID_ID_TOKEN");
        }

        // The expiry second itself is already too late, with no allowance for clock skew: exp 4600
        // passes at 4599 and fails at 4600.
        if (_time.GetUtcNow().ToUnixTimeSeconds() >= expires)
        {
            throw new IdentityException("TOKEN_EXPIRED");
        }

        return jwt.Subject;
    }
}
