namespace Identity;

/// <summary>The outcome of a successful sign-up or sign-in.</summary>
public sealed class AuthResult
{
    internal AuthResult(IdentityUser user) => User = user;

    public IdentityUser User { get; }
}
