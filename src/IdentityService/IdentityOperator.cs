using IdentityService.Accounts;
using IdentityService.Http;
using IdentityService.Verification;
using Microsoft.Extensions.Logging;

namespace IdentityService;

/// <summary>Operator and test actions on the service's data that no protocol call offers.</summary>
public sealed class IdentityOperator
{
    private readonly VerificationService _verification;
    private readonly AccountStore _accounts;
    private readonly ILogger<IdentityOperator> _logger;

    internal IdentityOperator(VerificationService verification, AccountStore accounts, ILogger<IdentityOperator> logger)
    {
        _verification = verification;
        _accounts = accounts;
        _logger = logger;
    }

    /// <summary>The unused, unexpired verification codes, newest last.</summary>
    public async Task<IReadOnlyList<OobCodeInfo>> PendingVerificationCodesAsync(CancellationToken ct = default) =>
        (await _verification.PendingAsync(email: null, VerificationService.VerifyEmail, ct))
            .Select(c => new OobCodeInfo(c.Email, c.Code, c.Link, DateTimeOffset.FromUnixTimeMilliseconds(c.CreatedAt)))
            .ToList();

    /// <summary>Applies a code as its link would; false when it is unknown, used, expired or its account disabled.</summary>
    public async Task<bool> ApplyVerificationCodeAsync(string oobCode, CancellationToken ct = default)
    {
        try
        {
            await _verification.ApplyAsync(oobCode, ct);
            return true;
        }
        catch (IdentityException refusal)
        {
            _logger.LogInformation("Verification code not applied: {Code}", refusal.Code);
            return false;
        }
    }

    /// <summary>Applies the newest pending code of the address; false when it has none.</summary>
    public async Task<bool> ApplyLatestVerificationLinkAsync(string email, CancellationToken ct = default)
    {
        if (!EmailAddress.TryNormalise(email, out var normalised))
        {
            return false;
        }

        var pending = await _verification.PendingAsync(normalised, VerificationService.VerifyEmail, ct);
        return pending.Count > 0 && await ApplyVerificationCodeAsync(pending[^1].Code, ct);
    }

    /// <summary>Disables or re-enables an account; disabling revokes its refresh tokens, which stay revoked.</summary>
    /// <exception cref="InvalidOperationException">No account has the address.</exception>
    public async Task SetDisabledAsync(string email, bool disabled, CancellationToken ct = default)
    {
        if (!EmailAddress.TryNormalise(email, out var normalised) || !await _accounts.SetDisabledAsync(normalised, disabled, ct))
        {
            throw new InvalidOperationException($"No account has the e-mail address {email}.");
        }

        _logger.LogInformation("Account of {Email} {State}", normalised, disabled ? "disabled" : "enabled");
    }
}
