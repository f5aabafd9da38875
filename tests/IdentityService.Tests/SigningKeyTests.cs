/*
 * Tests the key that signs ID tokens: how it is published, stored and kept over a restart, and
 * which tokens are rejected. The service is told to make its own key, so a real key file exists in
 * its data directory. Tokens are judged in two ways, by the library's handler in ValidateAsync, as
 * an outside client would do it, and by the service's own lookup call. Forge derives the bad
 * tokens from a genuine one so that each differs in one chosen respect.
 */
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text.Json;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace IdentityService.Tests;

public sealed class SigningKeyTests : IAsyncLifetime
{
    private readonly IdentityServiceFixture _service = new() { MakesItsOwnSigningKey = true };

    public Task InitializeAsync() => _service.InitializeAsync();

    public Task DisposeAsync() => _service.DisposeAsync();

    [Fact]
    public async Task PublishedKeySetVerifiesIssuedTokensAndIsCachedForAnHour()
    {
        using var response = await _service.Http.GetAsync("/identity/v1/jwks.json");
        Assert.Contains("max-age=3600", response.Headers.CacheControl?.ToString());
        // Built from the downloaded text and not from the service's own key object, so the
        // validation below uses only what a client can obtain.
        var published = new JsonWebKeySet(await response.Content.ReadAsStringAsync());
        var key = Assert.Single(published.Keys);
        Assert.Equal(_service.Keys.PublicKeySet.Keys.Single().Kid, key.Kid);
        // The published set must hold the public half only; a private part here would let any
        // reader sign tokens.
        Assert.False(key.HasPrivateKey);

        var signIn = await _service.SignInAsync(IdentityServiceFixture.ExistingEmail, IdentityServiceFixture.ExistingPassword);
        var result = await ValidateAsync(signIn.GetProperty("idToken").GetString()!, published);
        Assert.True(result.IsValid, result.Exception?.Message);
    }

    [Theory]
    [InlineData("signed by another key with the same key id")]
    [InlineData("unsigned")]
    [InlineData("issued for another project")]
    [InlineData("payload changed after signing")]
    public async Task ForgedTokenIsRefused(string forgery)
    {
        var signIn = await _service.SignInAsync(IdentityServiceFixture.ExistingEmail, IdentityServiceFixture.ExistingPassword);
        var genuine = new JsonWebToken(signIn.GetProperty("idToken").GetString());
        var forged = Forge(forgery, genuine);

        // Checked against the handler first, then against the service, so both the token's form
        // and the service's own validation are covered.
        Assert.False((await ValidateAsync(forged, _service.Keys.PublicKeySet)).IsValid);
        Assert.Equal("INVALID_ID_TOKEN", await _service.RefusalAsync("lookup", new { idToken = forged }));
    }

    [Fact]
    public async Task IdTokenExpiresAnHourAfterIssueWhileRefreshStillWorks()
    {
        var signIn = await _service.SignInAsync(IdentityServiceFixture.ExistingEmail, IdentityServiceFixture.ExistingPassword);
        var idToken = signIn.GetProperty("idToken").GetString();

        // Valid at 3599 seconds and expired at 3600: the service allows no extra time for clock
        // differences.
        _service.Time.Advance(TimeSpan.FromSeconds(3599));
        await _service.CallAsync("lookup", new { idToken });
        _service.Time.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal("TOKEN_EXPIRED", await _service.RefusalAsync("lookup", new { idToken }));

        // The refresh token is used after the ID token has expired, so its life does not depend on
        // it.
        using var refreshed = await _service.RefreshAsync(signIn.GetProperty("refreshToken").GetString()!);
        var fresh = (await refreshed.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("id_token").GetString();
        await _service.CallAsync("lookup", new { idToken = fresh });
    }

    [Fact]
    public async Task SigningKeyIsKeptOwnerOnlyAndSurvivesARestart()
    {
        var signIn = await _service.SignInAsync(IdentityServiceFixture.ExistingEmail, IdentityServiceFixture.ExistingPassword);
        var keyId = _service.Keys.PublicKeySet.Keys.Single().Kid;

        await _service.RestartAsync();

        Assert.Equal(keyId, _service.Keys.PublicKeySet.Keys.Single().Kid);
        // A token issued before the restart must still be accepted, or a restart would sign
        // everybody out.
        await _service.CallAsync("lookup", new { idToken = signIn.GetProperty("idToken").GetString() });
        // Exactly one file also shows that the restart loaded the existing key and did not write a
        // second.
        var keyFile = Assert.Single(Directory.GetFiles(_service.DataDirectory, "*.pem"));
        // Unix file modes are not supported on Windows, where the call would throw.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyFile));
        }
    }

    /// <summary>
    /// Restricting the algorithms to RS256 matters as much as the keys, since the algorithm is
    /// named in the token's own header. Unsigned tokens are rejected by the handler's defaults.
    /// </summary>
    private static Task<TokenValidationResult> ValidateAsync(string token, JsonWebKeySet keys) =>
        new JsonWebTokenHandler().ValidateTokenAsync(token, new TokenValidationParameters
        {
            IssuerSigningKeys = keys.GetSigningKeys(),
            ValidIssuer = $"https://securetoken.google.com/{IdentityServiceFixture.ProjectId}",
            ValidAudience = IdentityServiceFixture.ProjectId,
            ValidAlgorithms = [SecurityAlgorithms.RsaSha256],
        });

    private string Forge(string forgery, JsonWebToken genuine)
    {
        // Starting from the genuine claims keeps times, subject and issuer right, so a refusal can
        // be traced to the one thing altered.
        var claims = JsonSerializer.Deserialize<Dictionary<string, object>>(Base64UrlEncoder.Decode(genuine.EncodedPayload))!;
        // Stops the handler from filling in times from the real clock; those in the copied claims
        // follow the service's clock.
        var handler = new JsonWebTokenHandler { SetDefaultTimesOnTokenCreation = false };
        // Captures the claims dictionary itself, so a case must change it before calling this.
        SecurityTokenDescriptor Descriptor(SigningCredentials? credentials) => new() { Claims = claims, SigningCredentials = credentials };
        switch (forgery)
        {
            case "signed by another key with the same key id":
                // The copied key id makes the verifier find the published key, so the signature
                // check itself has to fail.
                var other = new RsaSecurityKey(RSA.Create(2048)) { KeyId = genuine.Kid };
                return handler.CreateToken(Descriptor(new SigningCredentials(other, SecurityAlgorithms.RsaSha256)));
            case "unsigned":
                return handler.CreateToken(Descriptor(null));
            case "issued for another project":
                claims["aud"] = "another-project";
                // Signed with the service's real key, so the signature is good and only the
                // audience can give the token away.
                return handler.CreateToken(Descriptor(_service.Keys.SigningCredentials));
            default:
                claims["email"] = "someone-else@example.com";
                var payload = Base64UrlEncoder.Encode(JsonSerializer.Serialize(claims));
                // The old signature covers the old payload, so a changed e-mail no longer matches
                // it.
                return $"{genuine.EncodedHeader}.{payload}.{genuine.EncodedSignature}";
        }
    }
}
