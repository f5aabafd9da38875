using System.Buffers.Text;
using System.Security.Cryptography;
using IdentityService.Accounts;
using IdentityService.Http;
using IdentityService.Throttling;
using IdentityService.Verification;
using Microsoft.Extensions.Logging;

namespace IdentityService.PasswordReset;

/// <summary>Mails password-reset links and applies them.</summary>
internal sealed class PasswordResetService(
    AccountStore accounts,
    OobCodeStore codes,
    RequestThrottle throttle,
    VerificationMailer mailer,
    IdentityServiceOptions options,
    ILogger<PasswordResetService> logger)
{
    public const string PasswordReset = "PASSWORD_RESET";
    public const string ResetPath = "/identity/v1/resetPassword";
    private static readonly TimeSpan Lifetime = TimeSpan.FromHours(1);

    /// <summary>
    /// Mails a reset link when an account has the address, and answers the same when none has: the reply never tells
    /// whether an address is registered. Over the address's limit it is the protocol's TOO_MANY_ATTEMPTS_TRY_LATER.
    /// </summary>
    public async Task<string> SendAsync(string? email, string linkBase, CancellationToken ct)
    {
        if (string.IsNullOrWhiteSpace(email))
        {
            throw new IdentityException("MISSING_EMAIL");
        }

        if (!EmailAddress.TryNormalise(email, out var normalised))
        {
            throw new IdentityException("INVALID_EMAIL");
        }

        // Counted per address as typed (normalised), account or not, under the verification mails' limits, so that
        // the limit itself tells nobody which addresses have an account.
        if (!await throttle.TryTakeAsync($"mail:{PasswordReset}:{normalised}", RequestThrottle.MailsPerAccount, ct))
        {
            throw new IdentityException("TOO_MANY_ATTEMPTS_TRY_LATER");
        }

        var account = await accounts.FindByEmailAsync(normalised, ct);
        if (account is null || account.Disabled)
        {
            logger.LogInformation("Password reset asked for an address without an active account; nothing sent");
            return normalised;
        }

        var now = options.Time.GetUtcNow();
        var code = Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));
        var link = $"{linkBase}{ResetPath}?oobCode={code}";
        await codes.AddAsync(new OobCode(code, account.LocalId, account.Email, PasswordReset, link,
            now.ToUnixTimeMilliseconds(), (now + Lifetime).ToUnixTimeMilliseconds()), ct);
        await mailer.SendPasswordResetAsync(account.Email, link, now, ct);
        return normalised;
    }

    /// <summary>The address a usable code belongs to; otherwise the protocol's refusal.</summary>
    public async Task<string> CheckAsync(string? code, CancellationToken ct)
    {
        if (string.IsNullOrEmpty(code))
        {
            throw new IdentityException("INVALID_OOB_CODE");
        }

        var (outcome, email) = await codes.CheckAsync(code, PasswordReset, NowMs(), ct);
        ThrowUnlessApplied(outcome);
        return email!;
    }

    /// <summary>
    /// Sets the new password once the code checks out and the password has the protocol's six characters (the reset page
    /// applies the app's stricter rule before it calls this), and revokes the account's refresh tokens.
    /// </summary>
    public async Task<Account> ResetAsync(string? code, string? newPassword, CancellationToken ct)
    {
        await CheckAsync(code, ct);
        if (string.IsNullOrEmpty(newPassword) || newPassword.Length < AccountService.MinimumPasswordLength)
        {
            throw new IdentityException("WEAK_PASSWORD", $"Password should be at least {AccountService.MinimumPasswordLength} characters");
        }

        var (outcome, localId) = await codes.ConsumeResetAsync(code!, PasswordHasher.Hash(newPassword, options.PasswordHashIterations), NowMs(), ct);
        ThrowUnlessApplied(outcome);
        logger.LogInformation("Password of account {LocalId} reset; its refresh tokens are revoked", localId);
        return await accounts.FindByIdAsync(localId!, ct) ?? throw new IdentityException("USER_NOT_FOUND");
    }

    private static void ThrowUnlessApplied(ConsumeOutcome outcome)
    {
        switch (outcome)
        {
            case ConsumeOutcome.Applied:
                return;
            case ConsumeOutcome.Expired:
                throw new IdentityException("EXPIRED_OOB_CODE");
            case ConsumeOutcome.UserDisabled:
                throw new IdentityException("USER_DISABLED");
            default:
                throw new IdentityException("INVALID_OOB_CODE");
        }
    }

    private long NowMs() => options.Time.GetUtcNow().ToUnixTimeMilliseconds();
}
