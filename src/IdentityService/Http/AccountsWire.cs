/*
 * Gives the accounts: calls their JSON shapes: one request class shared by all of them and a reply
 * record for each kind of answer. A field the caller leaves out stays null, and the code that
 * needs it chooses the refusal.
 */
namespace IdentityService.Http;

/// <summary>Request bodies of the <c>accounts:</c> calls; every field is optional on the wire.</summary>
internal sealed class AccountsRequest
{
    public string? Email { get; set; }
    public string? Password { get; set; }
    public string? IdToken { get; set; }
    public string? RequestType { get; set; }
    public string? OobCode { get; set; }
    public string? NewPassword { get; set; }
}

internal sealed record SignUpReply(string Kind, string LocalId, string Email, string IdToken, string RefreshToken, string ExpiresIn);

/// <summary>
/// Built by position with several strings side by side, so two swapped arguments would still
/// compile; keep the order in step with AccountsEndpoints.
/// </summary>
internal sealed record SignInReply(
    string Kind, string LocalId, string Email, string DisplayName, string IdToken, bool Registered, string RefreshToken, string ExpiresIn);

internal sealed record SendOobCodeReply(string Kind, string Email);

internal sealed record LookupReply(string Kind, IReadOnlyList<LookupUser> Users);

/// <summary>
/// All three times are Unix milliseconds, though only PasswordUpdatedAt is a JSON number.
/// </summary>
internal sealed record LookupUser(
    string LocalId, string Email, bool EmailVerified, bool Disabled, string CreatedAt, string LastLoginAt,
    long PasswordUpdatedAt, IReadOnlyList<ProviderInfo> ProviderUserInfo);

internal sealed record ProviderInfo(string ProviderId, string FederatedId, string Email, string RawId);

internal sealed record ResetPasswordReply(string Kind, string Email, string RequestType);

internal sealed record UpdateReply(string Kind, string LocalId, string Email, bool EmailVerified);
