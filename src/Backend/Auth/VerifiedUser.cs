namespace Backend.Auth;

/// <summary>Who a verified ID token speaks for, whether it says the address is verified, and until when.</summary>
internal sealed record VerifiedUser(string Subject, string Email, bool EmailVerified, DateTimeOffset Expires);
