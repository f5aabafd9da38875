/*
 * Issues e-mail verification links and later redeems the codes they carry. SendAsync resolves the
 * account from an ID token, asks the throttle for permission, stores a random code and then mails
 * the link built from it. ApplyAsync consumes a code through the same store and turns the outcome
 * into either the account or an IdentityException. Creation, consumption and the pending list all
 * read options.Time, so they agree on what has expired.
 */
using System.Buffers.Text;
using System.Security.Cryptography;
using IdentityService.Accounts;
using IdentityService.Http;
using IdentityService.Throttling;

namespace IdentityService.Verification;

/// <summary>Issues e-mail verification codes and applies them.</summary>
internal sealed class VerificationService(
    AccountService accountService,
    AccountStore accounts,
    OobCodeStore codes,
    VerificationMailer mailer,
    RequestThrottle throttle,
    IdentityServiceOptions options)
{
    public const string VerifyEmail = "VERIFY_EMAIL";
    public const string VerifyPath = "/identity/v1/verify";
    private static readonly TimeSpan Lifetime = TimeSpan.FromHours(24);

    /// <summary>Creates a code for the account the ID token names and mails its link, which starts with <paramref name="linkBase"/>.</summary>
    public async Task<string> SendAsync(string? idToken, string linkBase, CancellationToken ct)
    {
        var account = await accountService.FindActiveAsync(idToken, ct);
        // Asked before a code is made, and keyed by account, so a refused request neither stores
        // nor mails anything.
        if (!await throttle.TryTakeMailAsync(VerifyEmail, account.LocalId, ct))
        {
            throw new IdentityException(AccountService.TooManyAttempts, "A verification mail was sent a moment ago. Try again later.");
        }

        var now = options.Time.GetUtcNow();
        // 32 random bytes encode to 43 characters without padding, all letters, digits, "-" or
        // "_", so the code needs no escaping in the query string.
        var code = Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));
        var link = $"{linkBase}{VerifyPath}?oobCode={code}";
        // Stored before mailing, so the link cannot be opened ahead of its code.
        await codes.AddAsync(new OobCode(code, account.LocalId, account.Email, VerifyEmail, link,
            now.ToUnixTimeMilliseconds(), (now + Lifetime).ToUnixTimeMilliseconds()), ct);
        await mailer.SendAsync(account.Email, link, now, ct);
        return account.Email;
    }

    /// <summary>Uses the code once and returns the account, now verified; otherwise the protocol's refusal.</summary>
    public async Task<Account> ApplyAsync(string? code, CancellationToken ct)
    {
        if (string.IsNullOrEmpty(code))
        {
            throw new IdentityException("INVALID_OOB_CODE");
        }

        var (outcome, localId) = await codes.ConsumeAsync(code, options.Time.GetUtcNow().ToUnixTimeMilliseconds(), ct);
        // localId is read only for Applied. The code is already spent by then, so an account that
        // cannot be found gives USER_NOT_FOUND, and a retry cannot reuse the code.
        return outcome switch
        {
            ConsumeOutcome.Applied => await accounts.FindByIdAsync(localId!, ct) ?? throw new IdentityException("USER_NOT_FOUND"),
            ConsumeOutcome.Expired => throw new IdentityException("EXPIRED_OOB_CODE"),
            ConsumeOutcome.UserDisabled => throw new IdentityException("USER_DISABLED"),
            _ => throw new IdentityException("INVALID_OOB_CODE"),
        };
    }

    /// <summary>Pending codes of every kind when <paramref name="requestType"/> is null.</summary>
    public async Task<IReadOnlyList<OobCode>> PendingAsync(string? email, string? requestType, CancellationToken ct) =>
        await codes.PendingAsync(options.Time.GetUtcNow().ToUnixTimeMilliseconds(), email, requestType, ct);
}
