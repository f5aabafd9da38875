namespace IdentityService.Accounts;

/// <summary>A signed-in account with its fresh ID token and its refresh token.</summary>
internal sealed record Session(Account Account, string IdToken, string RefreshToken);
