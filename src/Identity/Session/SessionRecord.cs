namespace Identity.Session;

internal sealed record SessionRecord(string UserId, string Email, string RefreshToken);
