namespace Backend.Tests.Infrastructure;

/// <summary>A signed-in user of the tests: the id and e-mail of the token it carries.</summary>
public sealed record TestUser(string Id, string Email, string Token)
{
    public static TestUser New()
    {
        var id = "u" + Guid.NewGuid().ToString("N")[..20];
        var email = $"{id}@example.com";
        return new TestUser(id, email, TokenFactory.Mint(id, email));
    }

    /// <summary>The same user holding a token issued before the address was verified.</summary>
    public TestUser Unverified() => this with { Token = TokenFactory.Mint(Id, Email, emailVerified: false) };
}
