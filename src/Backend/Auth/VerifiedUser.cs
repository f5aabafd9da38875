namespace Backend.Auth;

/// <summary>Who a verified ID token speaks for, and until when.</summary>
internal sealed record VerifiedUser(string Subject, string Email, DateTimeOffset Expires);
