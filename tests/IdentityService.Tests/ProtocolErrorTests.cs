/*
 * Checks how the service refuses bad requests: which message a malformed or invalid call gets, and
 * what happens when the API key is missing or wrong. The tests share one running service through
 * the class fixture, so an account made by one test is still there for the next, and each test
 * picks addresses that no other test signs up. Refusals are read through the fixture's
 * ErrorMessageAsync or RefusalAsync, except in the API key test, which posts with its own query
 * string and takes the error object apart itself.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;

namespace IdentityService.Tests;

public sealed class ProtocolErrorTests(IdentityServiceFixture service) : IClassFixture<IdentityServiceFixture>
{
    private const string Accounts = "/identitytoolkit.googleapis.com/v1/accounts:";
    private const string Token = "/securetoken.googleapis.com/v1/token";

    [Theory]
    [InlineData("signUp", """{"email":"EXISTING@Example.COM","password":"another-1"}""", "EMAIL_EXISTS")]
    [InlineData("signUp", """{"email":"not-an-address","password":"secret-1"}""", "INVALID_EMAIL")]
    [InlineData("signUp", """{"email":"two@@example.com","password":"secret-1"}""", "INVALID_EMAIL")]
    [InlineData("signUp", """{"email":"nodot@localhost","password":"secret-1"}""", "INVALID_EMAIL")]
    [InlineData("signUp", """{"email":"spa ce@example.com","password":"secret-1"}""", "INVALID_EMAIL")]
    [InlineData("signUp", """{"email":"short@example.com","password":"12345"}""", "WEAK_PASSWORD : Password should be at least 6 characters")]
    [InlineData("signUp", """{"email":"nopassword@example.com"}""", "MISSING_PASSWORD")]
    [InlineData("signUp", """{"password":"secret-1"}""", "MISSING_EMAIL")]
    [InlineData("signUp", """{"email":""", "INVALID_JSON : Invalid JSON payload received.")]
    [InlineData("signInWithPassword", """{"email":"nobody@example.com","password":"secret-1"}""", "EMAIL_NOT_FOUND")]
    [InlineData("signInWithPassword", """{"email":"existing@example.com","password":"wrong-password"}""", "INVALID_PASSWORD")]
    [InlineData("signInWithPassword", """{"email":"existing@example.com"}""", "MISSING_PASSWORD")]
    [InlineData("signInWithPassword", """{"email":"existing","password":"secret-1"}""", "INVALID_EMAIL")]
    [InlineData("lookup", """{"idToken":"not.a.token"}""", "INVALID_ID_TOKEN")]
    [InlineData("lookup", """{}""", "INVALID_ID_TOKEN")]
    [InlineData("sendOobCode", """{"requestType":"VERIFY_EMAIL","idToken":"not.a.token"}""", "INVALID_ID_TOKEN")]
    [InlineData("sendOobCode", """{"requestType":"EMAIL_SIGNIN","email":"existing@example.com"}""", "INVALID_REQ_TYPE")]
    [InlineData("sendOobCode", """{"requestType":"PASSWORD_RESET"}""", "MISSING_EMAIL")]
    [InlineData("sendOobCode", """{"requestType":"PASSWORD_RESET","email":"existing"}""", "INVALID_EMAIL")]
    [InlineData("resetPassword", """{"oobCode":"no-such-code","newPassword":"Fresh$tart9"}""", "INVALID_OOB_CODE")]
    [InlineData("resetPassword", """{}""", "INVALID_OOB_CODE")]
    [InlineData("update", """{"oobCode":"no-such-code"}""", "INVALID_OOB_CODE")]
    [InlineData("update", """{}""", "INVALID_OOB_CODE")]
    [InlineData("token", """{"grant_type":"refresh_token","refresh_token":"no-such-token"}""", "INVALID_REFRESH_TOKEN")]
    [InlineData("token", """{"grant_type":"password","refresh_token":"no-such-token"}""", "INVALID_GRANT_TYPE")]
    [InlineData("token", """{"refresh_token":"no-such-token"}""", "MISSING_GRANT_TYPE")]
    [InlineData("token", """{"grant_type":"refresh_token"}""", "MISSING_REFRESH_TOKEN")]
    public async Task RefusalsComeAsTheProtocolsErrorShape(string call, string body, string expected)
    {
        // The call name completes the path after the colon, so "signUp" gives
        // ".../v1/accounts:signUp"; only "token" lives under a different path.
        var path = call == "token" ? Token : Accounts + call;
        Assert.Equal(expected, await IdentityServiceFixture.ErrorMessageAsync(await service.PostRawAsync(path, body)));
    }

    [Fact]
    public async Task ConcurrentSignUpsOfOneAddressCreateOneAccount()
    {
        // Select is lazy and WhenAll enumerates it at once, so six requests are under way
        // together. Even numbers send the lower-case spelling and odd ones the upper-case, three
        // of each, so uniqueness has to hold across case as well as under concurrency.
        var replies = await Task.WhenAll(Enumerable.Range(0, 6).Select(i =>
            service.PostAsync("signUp", new { email = i % 2 == 0 ? "race@example.com" : "RACE@example.com", password = "secret-1" })));

        // One success leaves five refusals, and the loop makes sure these are orderly EMAIL_EXISTS
        // answers and not server errors from a lost race.
        Assert.Equal(1, replies.Count(r => r.IsSuccessStatusCode));
        foreach (var refused in replies.Where(r => !r.IsSuccessStatusCode))
        {
            Assert.Equal("EMAIL_EXISTS", await IdentityServiceFixture.ErrorMessageAsync(refused));
        }
    }

    [Theory]
    [InlineData(Accounts + "signUp", "")]
    [InlineData(Accounts + "signUp", "?key=wrong-key")]
    [InlineData(Accounts + "signUp", "?key=TEST-API-KEY")]
    [InlineData(Accounts + "lookup", "?key=")]
    [InlineData(Token, "?key=wrong-key")]
    public async Task MissingOrWrongApiKeyIsPermissionDeniedAndDoesNothing(string path, string query)
    {
        // A new address for each row, because the rows share one service and the last assertion
        // relies on nobody having signed up with it before.
        var email = $"keyless-{Guid.NewGuid():N}@example.com";
        // The body holds the fields of both a sign-up and a token refresh, so one payload serves
        // all the paths and the key is what gets the request refused.
        using var response = await service.Http.PostAsJsonAsync(path + query,
            new { email, password = "secret-1", returnSecureToken = true, grant_type = "refresh_token", refresh_token = "x" });

        Assert.Equal(HttpStatusCode.Forbidden, response.StatusCode);
        var error = (await response.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("error");
        Assert.Equal(403, error.GetProperty("code").GetInt32());
        Assert.Equal("PERMISSION_DENIED", error.GetProperty("status").GetString());
        // Signing in with the same credentials must find no account, which shows that the refused
        // sign-up stopped before it stored anything.
        Assert.Equal("EMAIL_NOT_FOUND", await service.RefusalAsync("signInWithPassword", new { email, password = "secret-1" }));
    }
}
