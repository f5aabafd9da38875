namespace IdentityService;

/// <summary>A pending e-mail verification code, with the link that was "mailed" for it.</summary>
public sealed record OobCodeInfo(string Email, string OobCode, string Link, DateTimeOffset Created);
