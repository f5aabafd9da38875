using App.Tests.Support;

namespace App.Tests.Session;

// The tests that need a signed-in user share one identity service and its user.
[CollectionDefinition(Name)]
public sealed class SessionCollection : ICollectionFixture<SignedInIdentity>
{
    public const string Name = "Session";
}
