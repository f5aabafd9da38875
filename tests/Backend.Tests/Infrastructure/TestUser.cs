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
}
