/*
 * Signs up and signs in once with the same credentials, and compares the two local ids to show
 * that the basic path works end to end.
 */
namespace IdentityService.Tests;

public sealed class SmokeTests(IdentityServiceFixture service) : IClassFixture<IdentityServiceFixture>
{
    [Fact]
    public async Task SignUpThenSignInAnswersTheSameLocalId()
    {
        var signUp = await service.SignUpAsync("smoke@example.com", "secret-1");
        var signIn = await service.SignInAsync("smoke@example.com", "secret-1");
        Assert.Equal(signUp.GetProperty("localId").GetString(), signIn.GetProperty("localId").GetString());
    }
}
