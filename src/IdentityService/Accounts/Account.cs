namespace IdentityService.Accounts;

/// <summary>One stored account; times are milliseconds since the Unix epoch, as the protocol reports them.</summary>
internal sealed record Account(
    string LocalId,
    string Email,
    string PasswordHash,
    bool EmailVerified,
    bool Disabled,
    long CreatedAt,
    long LastLoginAt,
    long PasswordUpdatedAt);
