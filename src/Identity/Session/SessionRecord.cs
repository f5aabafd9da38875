namespace Identity.Session;

// The verified flag is the one last known, so that a start without a connection can still tell a verified user
// from one who has yet to open the link; a file written before it was kept reads as not verified.
internal sealed record SessionRecord(string UserId, string Email, string RefreshToken, bool EmailVerified = false);
