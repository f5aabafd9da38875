/*
 * Decides who may sign up, sign in, look up an account or refresh a token, and turns each refusal
 * into an IdentityException carrying a protocol code. Sign-up and sign-in check the input, ask a
 * throttle, consult AccountStore and then meet in StartSessionAsync, which stores a refresh token
 * and issues an ID token. Refresh and look-up start from a token instead and load the account
 * again, so a disabled or missing account is refused at that moment. The clock comes from the
 * options throughout.
 */
using IdentityService.Http;
using IdentityService.Throttling;
using IdentityService.Tokens;
using Microsoft.Extensions.Logging;

namespace IdentityService.Accounts;

/// <summary>Sign-up, sign-in, look-up and token refresh: the rules, with the protocol's refusals.</summary>
internal sealed class AccountService(
    AccountStore accounts,
    RefreshTokenStore refreshTokens,
    IdTokens idTokens,
    SignInThrottle throttle,
    RequestThrottle requests,
    IdentityServiceOptions options,
    ILogger<AccountService> logger)
{
    /// <summary>
    /// Compared with string.Length, so five UTF-16 units are refused and six are accepted.
    /// </summary>
    public const int MinimumPasswordLength = 6;

    public const string TooManyAttempts = "TOO_MANY_ATTEMPTS_TRY_LATER";

    public async Task<Session> SignUpAsync(string? email, string? password, string client, CancellationToken ct)
    {
        var normalised = RequireEmail(email, missingCode: "MISSING_EMAIL");
        if (string.IsNullOrEmpty(password))
        {
            throw new IdentityException("MISSING_PASSWORD");
        }

        if (password.Length < MinimumPasswordLength)
        {
            throw new IdentityException("WEAK_PASSWORD", $"Password should be at least {MinimumPasswordLength} characters");
        }

        // Asked after the input checks, so a malformed request does not use up the client's
        // allowance, and before the hashing, so a refused client costs no PBKDF2 work.
        if (!await requests.TryTakeSignUpAsync(client, ct))
        {
            logger.LogWarning("Sign-ups from {Client} over the limit", client);
            throw new IdentityException(TooManyAttempts, "Too many accounts were created from this address. Try again later.");
        }

        // Looked up first only to spare the hashing work; the unique index decides a race.
        if (await accounts.FindByEmailAsync(normalised, ct) is not null)
        {
            throw new IdentityException("EMAIL_EXISTS");
        }

        // Null here means another sign-up took the address between the look-up above and this
        // insert; the caller sees the same code either way.
        var account = await accounts.CreateAsync(normalised, PasswordHasher.Hash(password, options.PasswordHashIterations), NowMs(), ct)
            ?? throw new IdentityException("EMAIL_EXISTS");
        logger.LogInformation("Account {LocalId} created", account.LocalId);
        return await StartSessionAsync(account, ct);
    }

    public async Task<Session> SignInAsync(string? email, string? password, string client, CancellationToken ct)
    {
        var normalised = RequireEmail(email, missingCode: "INVALID_EMAIL");
        if (string.IsNullOrEmpty(password))
        {
            throw new IdentityException("MISSING_PASSWORD");
        }

        // Begun before the look-up and the password check, so an unknown address or a wrong
        // password leaves by an exception without SucceededAsync being called for the attempt.
        var attempt = await throttle.TryBeginAsync(normalised, client, ct);
        if (attempt is null)
        {
            logger.LogWarning("Sign-in attempts for one address or from {Client} over the limit", client);
            throw new IdentityException(TooManyAttempts,
                "Access to this account has been temporarily disabled due to many failed login attempts. Try again later.");
        }

        var account = await accounts.FindByEmailAsync(normalised, ct) ?? throw new IdentityException("EMAIL_NOT_FOUND");
        if (!PasswordHasher.Verify(password, account.PasswordHash, options.PasswordHashIterations, out var needsRehash))
        {
            throw new IdentityException("INVALID_PASSWORD");
        }

        // Reported before the disabled check because the password was right: a disabled account is
        // refused, but not as a failed guess.
        await throttle.SucceededAsync(attempt, ct);
        if (account.Disabled)
        {
            throw new IdentityException("USER_DISABLED");
        }

        var now = NowMs();
        // The plain password is at hand only during sign-in, so this is where a hash made with
        // another iteration count gets replaced; null keeps the stored one.
        await accounts.RecordSignInAsync(account.LocalId, now, needsRehash ? PasswordHasher.Hash(password, options.PasswordHashIterations) : null, ct);
        // The account was read before the stamp, so the copy carries the new time into the
        // session.
        return await StartSessionAsync(account with { LastLoginAt = now }, ct);
    }

    /// <summary>The account an ID token names, refused when it is gone or disabled.</summary>
    public async Task<Account> FindActiveAsync(string? idToken, CancellationToken ct)
    {
        var localId = await idTokens.ValidateAsync(idToken);
        var account = await accounts.FindByIdAsync(localId, ct) ?? throw new IdentityException("USER_NOT_FOUND");
        return account.Disabled ? throw new IdentityException("USER_DISABLED") : account;
    }

    /// <summary>
    /// Hands back the same refresh token and passes on the grant's AuthTime, so a refreshed ID
    /// token still tells when the user signed in, not when it was renewed.
    /// </summary>
    public async Task<Session> RefreshAsync(string refreshToken, CancellationToken ct)
    {
        var grant = await refreshTokens.FindAsync(refreshToken, ct) ?? throw new IdentityException("INVALID_REFRESH_TOKEN");
        var account = await accounts.FindByIdAsync(grant.LocalId, ct) ?? throw new IdentityException("USER_NOT_FOUND");
        if (account.Disabled)
        {
            throw new IdentityException("USER_DISABLED");
        }

        // Revoked by an earlier disabling: the user has to sign in again even once re-enabled.
        if (grant.Revoked)
        {
            throw new IdentityException("TOKEN_EXPIRED");
        }

        return new Session(account, idTokens.Issue(account, grant.AuthTime), refreshToken);
    }

    private static string RequireEmail(string? email, string missingCode)
    {
        // A blank address gives the caller's code, MISSING_EMAIL for sign-up and INVALID_EMAIL for
        // sign-in; a malformed one gives INVALID_EMAIL for both.
        if (string.IsNullOrWhiteSpace(email))
        {
            throw new IdentityException(missingCode);
        }

        return EmailAddress.TryNormalise(email, out var normalised) ? normalised : throw new IdentityException("INVALID_EMAIL");
    }

    private async Task<Session> StartSessionAsync(Account account, CancellationToken ct)
    {
        // Seconds for the token's sign-in time, while the store's creation time is in
        // milliseconds: 1700000000 against 1700000000000 for the same instant.
        var authTime = options.Time.GetUtcNow().ToUnixTimeSeconds();
        var refreshToken = await refreshTokens.CreateAsync(account.LocalId, authTime, NowMs(), ct);
        return new Session(account, idTokens.Issue(account, authTime), refreshToken);
    }

    private long NowMs() => options.Time.GetUtcNow().ToUnixTimeMilliseconds();
}
