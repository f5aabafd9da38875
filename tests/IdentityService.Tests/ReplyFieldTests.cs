/*
 * Pins down the fields and token claims of successful replies to sign-up, sign-in, lookup and
 * refresh. The tests share one service and its adjustable clock through the class fixture, and two
 * of them move that clock forward, so expected times are read from the clock inside each test and
 * never written as constants. Tokens are opened with JsonWebToken, which only decodes them;
 * signature checks are not made here.
 */
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.IdentityModel.JsonWebTokens;

namespace IdentityService.Tests;

public sealed class ReplyFieldTests(IdentityServiceFixture service) : IClassFixture<IdentityServiceFixture>
{
    [Fact]
    public async Task SignUpAnswersTheAccountAndATokenWithTheProtocolsClaims()
    {
        // Read before the sign-up, so that iat and auth_time can be compared for exact equality;
        // the clock must not move between the two lines.
        var now = service.Time.GetUtcNow().ToUnixTimeSeconds();
        // Mixed case goes in and lower case is expected back, both in the reply and in the token.
        // The password has six characters, the shortest length the service accepts.
        var reply = await service.SignUpAsync("New.User@Example.com", "six-ch");

        var localId = reply.GetProperty("localId").GetString()!;
        Assert.InRange(localId.Length, 1, 128);
        Assert.Equal("new.user@example.com", reply.GetProperty("email").GetString());
        // GetString throws on a JSON number, so this also requires the lifetime to be sent as a
        // string.
        Assert.Equal("3600", reply.GetProperty("expiresIn").GetString());
        Assert.False(string.IsNullOrEmpty(reply.GetProperty("refreshToken").GetString()));

        var token = new JsonWebToken(reply.GetProperty("idToken").GetString());
        Assert.Equal("RS256", token.Alg);
        // The header must name the one key the service publishes, since clients use the key id to
        // pick the key for verification.
        Assert.Equal(service.Keys.PublicKeySet.Keys.Single().Kid, token.Kid);
        Assert.Equal($"https://securetoken.google.com/{IdentityServiceFixture.ProjectId}", token.Issuer);
        Assert.Equal([IdentityServiceFixture.ProjectId], token.Audiences);
        Assert.Equal(localId, token.Subject);
        Assert.Equal(localId, token.GetPayloadValue<string>("user_id"));
        Assert.Equal("new.user@example.com", token.GetPayloadValue<string>("email"));
        Assert.False(token.GetPayloadValue<bool>("email_verified"));
        Assert.Equal(now, token.GetPayloadValue<long>("iat"));
        Assert.Equal(now, token.GetPayloadValue<long>("auth_time"));
        Assert.Equal(now + 3600, token.GetPayloadValue<long>("exp"));
        var firebase = JsonDocument.Parse(token.GetPayloadValue<JsonElement>("firebase").GetRawText()).RootElement;
        Assert.Equal("password", firebase.GetProperty("sign_in_provider").GetString());
    }

    [Fact]
    public async Task SignInAndLookupAnswerTheAccountsFieldsAndTimes()
    {
        // Taken before the five-minute step, so createdAt and lastLoginAt must lie 300,000
        // milliseconds apart and a mix-up of the two would show.
        var created = service.Time.GetUtcNow();
        var signUp = await service.SignUpAsync("lookup@example.com", "secret-1");
        service.Time.Advance(TimeSpan.FromMinutes(5));
        var signedIn = service.Time.GetUtcNow();

        var signIn = await service.SignInAsync("LOOKUP@example.com", "secret-1");
        Assert.Equal(signUp.GetProperty("localId").GetString(), signIn.GetProperty("localId").GetString());
        Assert.Equal("lookup@example.com", signIn.GetProperty("email").GetString());
        Assert.True(signIn.GetProperty("registered").GetBoolean());
        Assert.Equal("3600", signIn.GetProperty("expiresIn").GetString());
        // A second sign-in gets its own refresh token instead of the one handed out at sign-up.
        Assert.NotEqual(signUp.GetProperty("refreshToken").GetString(), signIn.GetProperty("refreshToken").GetString());
        Assert.Equal(signedIn.ToUnixTimeSeconds(), new JsonWebToken(signIn.GetProperty("idToken").GetString()).GetPayloadValue<long>("auth_time"));

        var lookup = await service.CallAsync("lookup", new { idToken = signIn.GetProperty("idToken").GetString() });
        var user = Assert.Single(lookup.GetProperty("users").EnumerateArray());
        Assert.Equal(signUp.GetProperty("localId").GetString(), user.GetProperty("localId").GetString());
        Assert.Equal("lookup@example.com", user.GetProperty("email").GetString());
        Assert.False(user.GetProperty("emailVerified").GetBoolean());
        Assert.False(user.GetProperty("disabled").GetBoolean());
        // Account times are milliseconds written as strings, unlike the token claims, which are
        // whole seconds. The invariant culture keeps the expected digits independent of the
        // machine's settings.
        Assert.Equal(created.ToUnixTimeMilliseconds().ToString(System.Globalization.CultureInfo.InvariantCulture), user.GetProperty("createdAt").GetString());
        Assert.Equal(signedIn.ToUnixTimeMilliseconds().ToString(System.Globalization.CultureInfo.InvariantCulture), user.GetProperty("lastLoginAt").GetString());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task RefreshAnswersAFreshIdTokenForTheSameSignIn(bool asJson)
    {
        // Both rows run against the same service, so a shared address would make the second
        // sign-up fail with EMAIL_EXISTS.
        var email = asJson ? "refresh-json@example.com" : "refresh-form@example.com";
        var signUp = await service.SignUpAsync(email, "secret-1");
        var refreshToken = signUp.GetProperty("refreshToken").GetString()!;
        var authTime = new JsonWebToken(signUp.GetProperty("idToken").GetString()).GetPayloadValue<long>("auth_time");
        // Half an hour separates the sign-in from the refresh: iat must move on by 1800 seconds
        // while auth_time stays at the first sign-in.
        service.Time.Advance(TimeSpan.FromMinutes(30));

        var path = $"/securetoken.googleapis.com/v1/token?key={IdentityServiceFixture.ApiKey}";
        using var response = asJson
            ? await service.Http.PostAsJsonAsync(path, new Dictionary<string, string> { ["grant_type"] = "refresh_token", ["refresh_token"] = refreshToken })
            : await service.RefreshAsync(refreshToken);
        // The body is read before the status is asserted so that a failure can print what the
        // service answered.
        var reply = await response.Content.ReadFromJsonAsync<JsonElement>();

        Assert.True(response.IsSuccessStatusCode, reply.ToString());
        Assert.Equal("Bearer", reply.GetProperty("token_type").GetString());
        Assert.Equal("3600", reply.GetProperty("expires_in").GetString());
        // The same refresh token comes back, so a refresh does not replace it.
        Assert.Equal(refreshToken, reply.GetProperty("refresh_token").GetString());
        Assert.Equal(signUp.GetProperty("localId").GetString(), reply.GetProperty("user_id").GetString());
        var token = new JsonWebToken(reply.GetProperty("id_token").GetString());
        Assert.Equal(signUp.GetProperty("localId").GetString(), token.Subject);
        Assert.Equal(authTime, token.GetPayloadValue<long>("auth_time"));
        Assert.Equal(service.Time.GetUtcNow().ToUnixTimeSeconds(), token.GetPayloadValue<long>("iat"));
        // A lookup with the new token shows that the service accepts it, beyond its claims looking
        // right.
        Assert.Equal(email, (await service.CallAsync("lookup", new { idToken = token.EncodedToken }))
            .GetProperty("users")[0].GetProperty("email").GetString());
    }
}
