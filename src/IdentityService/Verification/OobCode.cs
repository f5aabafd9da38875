namespace IdentityService.Verification;

/// <summary>One stored verification code; times in milliseconds since the Unix epoch.</summary>
internal sealed record OobCode(string Code, string LocalId, string Email, string RequestType, string Link, long CreatedAt, long ExpiresAt);
