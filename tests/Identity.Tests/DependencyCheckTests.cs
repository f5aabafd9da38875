/*
 * Checks how the options given to an auth instance decide its dependency status, and that an
 * instance with an unusable address refuses calls with a code of its own.
 */
namespace Identity.Tests;

public sealed class DependencyCheckTests
{
    [Theory]
    [InlineData("key", "127.0.0.1:9099", DependencyStatus.Available)]
    [InlineData("key", "localhost:9099", DependencyStatus.Available)]
    [InlineData("key", "[::1]:9099", DependencyStatus.Available)]
    [InlineData("key", null, DependencyStatus.Available)]
    [InlineData("", "127.0.0.1:9099", DependencyStatus.UnavailableMissingApiKey)]
    [InlineData("key", " ", DependencyStatus.UnavailableMissingAddress)]
    [InlineData("key", "identity.example.com:9099", DependencyStatus.UnavailableInvalid)]
    [InlineData("key", "10.0.0.5:9099", DependencyStatus.UnavailableInvalid)]
    [InlineData("key", "127.0.0.1@identity.example.com:80", DependencyStatus.UnavailableInvalid)]
    [InlineData("key", "127.0.0.1:9099/elsewhere", DependencyStatus.UnavailableInvalid)]
    [InlineData("key", "http://127.0.0.1:9099", DependencyStatus.UnavailableInvalid)]
    public async Task ConfigurationDecidesTheStatus(string apiKey, string? emulatorHost, DependencyStatus expected)
    {
        using var auth = new IdentityAuth(new IdentityOptions { ApiKey = apiKey, EmulatorHost = emulatorHost, DataDirectory = "data" });

        Assert.Equal(expected, await auth.CheckDependenciesAsync());
    }

    [Fact]
    public async Task UnusableInstanceRefusesCalls()
    {
        using var auth = new IdentityAuth(new IdentityOptions { ApiKey = "key", EmulatorHost = "identity.example.com:80", DataDirectory = "data" });

        // The constructor accepts the unusable address; the refusal comes only with the call.
        var failure = await Assert.ThrowsAsync<IdentityException>(() => auth.SignInWithEmailAndPasswordAsync("asha@example.com", "Secret1!"));

        Assert.Equal("NOT_CONFIGURED", failure.Code);
    }
}
