/*
 * Checks that disabling an account blocks its sign-in, refresh, lookup and mail calls, and that
 * enabling it again does not revive old refresh tokens. Both tests share one running service
 * through the class fixture, so accounts made here stay for the other test and addresses must not
 * clash.
 */
using System.Net.Http.Json;
using System.Text.Json;

namespace IdentityService.Tests;

public sealed class DisabledAccountTests(IdentityServiceFixture service) : IClassFixture<IdentityServiceFixture>
{
    [Fact]
    public async Task DisablingRefusesEveryCallAndRevokesRefreshTokensForGood()
    {
        var signUp = await service.SignUpAsync("disabled@example.com", "secret-1");
        var bystander = await service.SignUpAsync("bystander@example.com", "secret-1");
        var idToken = signUp.GetProperty("idToken").GetString();
        var refreshToken = signUp.GetProperty("refreshToken").GetString()!;

        // The casing differs from the sign-up on purpose: the operator must find the account
        // regardless of case.
        await service.Operator.SetDisabledAsync("Disabled@Example.com", disabled: true);

        Assert.Equal("USER_DISABLED", await service.RefusalAsync("signInWithPassword", new { email = "disabled@example.com", password = "secret-1" }));
        Assert.Equal("USER_DISABLED", await IdentityServiceFixture.ErrorMessageAsync(await service.RefreshAsync(refreshToken)));
        Assert.Equal("USER_DISABLED", await service.RefusalAsync("lookup", new { idToken }));
        Assert.Equal("USER_DISABLED", await service.RefusalAsync("sendOobCode", new { requestType = "VERIFY_EMAIL", idToken }));
        // Another account's refresh still works, so the revocation is limited to the disabled one.
        using (var other = await service.RefreshAsync(bystander.GetProperty("refreshToken").GetString()!))
        {
            Assert.True(other.IsSuccessStatusCode);
        }

        await service.Operator.SetDisabledAsync("disabled@example.com", disabled: false);

        // The refusal changes from USER_DISABLED to TOKEN_EXPIRED: the account is usable again,
        // but the old token stays revoked and a new sign-in is needed.
        Assert.Equal("TOKEN_EXPIRED", await IdentityServiceFixture.ErrorMessageAsync(await service.RefreshAsync(refreshToken)));
        var signIn = await service.SignInAsync("disabled@example.com", "secret-1");
        using var fresh = await service.RefreshAsync(signIn.GetProperty("refreshToken").GetString()!);
        Assert.Equal(signUp.GetProperty("localId").GetString(),
            (await fresh.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("user_id").GetString());
    }

    [Fact]
    public async Task DisablingAnUnknownAddressIsAnError() =>
        await Assert.ThrowsAsync<InvalidOperationException>(() => service.Operator.SetDisabledAsync("nobody@example.com", disabled: true));
}
