namespace IdentityService.Tokens;

/// <summary>What a refresh token stands for: the account and the time of the sign-in that created it.</summary>
internal sealed record RefreshGrant(string LocalId, long AuthTime, bool Revoked);
