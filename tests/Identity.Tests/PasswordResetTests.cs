/*
 * Checks password reset from two sides. One group of tests runs the flow against a local identity
 * service and reads the reset code from its emulator listing. The other puts a recording handler
 * in place of the network, so that the address, content type and body of a request can be compared
 * exactly and chosen replies fed back. Both go through the same public calls of the auth instance.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Identity.Tests.Support;

namespace Identity.Tests;

/// <summary>
/// The reset calls against the local identity service, and their wire form (no emulator of the hosted service runs on
/// the build machines, so the requests are compared with the protocol's form of the calls).
/// </summary>
public sealed class PasswordResetTests : IdentityServiceTest
{
    private const string NewPassword = "Fresh$tart9";

    [Fact]
    public async Task AResetLinksCodeSetsTheNewPasswordAndOtherSignInsEndAtTheirNextRenewal()
    {
        // The second device needs a data folder of its own; in a shared one both instances would
        // use the same session file.
        var otherDevice = TestDirectory.Create();
        try
        {
            var created = await SignUpAsync(NewAuth());
            var elsewhere = new IdentityAuth(new IdentityOptions
            {
                ApiKey = LocalIdentityService.ApiKey,
                ProjectId = "usdtseller-local",
                EmulatorHost = Service.EmulatorHost,
                DataDirectory = otherDevice,
                Time = Time,
            });
            var signedInElsewhere = (await elsewhere.SignInWithEmailAndPasswordAsync(created.Email, Password)).User;

            // The reset is requested and confirmed by an instance that has not signed in itself:
            // the code is the proof, not a session.
            var asking = NewAuth();
            await asking.SendPasswordResetEmailAsync(created.Email);
            await asking.ConfirmPasswordResetAsync(await PendingResetCodeAsync(created.Email), NewPassword);

            // Each sign-in uses a new instance, so the answer comes from the service and not from
            // a user already in memory.
            var refused = await Assert.ThrowsAsync<IdentityException>(() => NewAuth().SignInWithEmailAndPasswordAsync(created.Email, Password));
            Assert.Equal(IdentityErrorCodes.InvalidPassword, refused.Code);
            Assert.Equal(created.UserId, (await NewAuth().SignInWithEmailAndPasswordAsync(created.Email, NewPassword)).User.UserId);

            // The other device learns of the reset only when it renews, so the test forces a
            // renewal. The refusal must also clear its current user.
            await Assert.ThrowsAsync<IdentityException>(() => signedInElsewhere.GetIdTokenAsync(forceRefresh: true));
            Assert.Null(elsewhere.CurrentUser);
            elsewhere.Dispose();
        }
        finally
        {
            TestDirectory.Delete(otherDevice);
        }
    }

    [Fact]
    public async Task AnAddressWithoutAnAccountIsAnsweredLikeOneWithAnAccount()
    {
        var auth = NewAuth();

        // Returning without an error is the check here: a "not found" answer would tell a caller
        // which addresses have accounts. The repeat is refused for coming too soon, so the limit
        // holds for unknown addresses as well.
        await auth.SendPasswordResetEmailAsync("nobody@example.com");

        var second = await Assert.ThrowsAsync<IdentityException>(() => auth.SendPasswordResetEmailAsync("nobody@example.com"));
        Assert.Equal(IdentityErrorCodes.TooManyAttempts, second.Code);
    }

    /// <summary>
    /// Without an emulator host the call goes to the hosted service over HTTPS. With one it goes
    /// there over HTTP, and the hosted name becomes the first part of the path. The plus in the key
    /// must travel as %2B, since a bare plus in a query is commonly read as a space.
    /// </summary>
    [Theory]
    [InlineData(null, "https://identitytoolkit.googleapis.com/v1/accounts:sendOobCode?key=the%2Bkey")]
    [InlineData("127.0.0.1:9099", "http://127.0.0.1:9099/identitytoolkit.googleapis.com/v1/accounts:sendOobCode?key=the%2Bkey")]
    public async Task TheResetMailRequestHasTheProtocolsForm(string? emulatorHost, string address)
    {
        using var wire = new RecordingHandler(HttpStatusCode.OK,
            """{"kind":"identitytoolkit#GetOobConfirmationCodeResponse","email":"asha@example.com"}""");
        using var auth = WireAuth(wire, emulatorHost);

        await auth.SendPasswordResetEmailAsync("asha@example.com");

        var request = Assert.Single(wire.Requests);
        Assert.Equal(HttpMethod.Post, request.Method);
        Assert.Equal(address, request.Uri.AbsoluteUri);
        Assert.Equal("application/json", request.ContentType);
        // Compared as text, so the order of the properties and the absence of extra ones count
        // too.
        Assert.Equal("""{"requestType":"PASSWORD_RESET","email":"asha@example.com"}""", request.Body);
    }

    [Fact]
    public async Task TheResetPasswordRequestHasTheProtocolsForm()
    {
        using var wire = new RecordingHandler(HttpStatusCode.OK,
            """{"kind":"identitytoolkit#ResetPasswordResponse","email":"asha@example.com","requestType":"PASSWORD_RESET"}""");
        using var auth = WireAuth(wire, "127.0.0.1:9099");

        // Any code will do, as the handler gives its fixed reply without looking at the request.
        await auth.ConfirmPasswordResetAsync("the-code", NewPassword);

        var request = Assert.Single(wire.Requests);
        Assert.Equal("http://127.0.0.1:9099/identitytoolkit.googleapis.com/v1/accounts:resetPassword?key=the%2Bkey", request.Uri.AbsoluteUri);
        Assert.Equal("application/json", request.ContentType);
        Assert.Equal("""{"oobCode":"the-code","newPassword":"Fresh$tart9"}""", request.Body);
    }

    /// <summary>
    /// The second case carries detail after the code, which must be cut off for the codes to match.
    /// </summary>
    [Theory]
    [InlineData("EMAIL_NOT_FOUND", IdentityErrorCodes.EmailNotFound)]
    [InlineData("TOO_MANY_ATTEMPTS_TRY_LATER : Try again later.", IdentityErrorCodes.TooManyAttempts)]
    [InlineData("INVALID_EMAIL", IdentityErrorCodes.InvalidEmail)]
    public async Task TheHostedServicesRefusalsOfAResetMailComeBackAsTheirCodes(string message, string code)
    {
        // With three dollar signs only triple braces interpolate, so the JSON's own braces stay
        // literal.
        using var wire = new RecordingHandler(HttpStatusCode.BadRequest,
            $$$"""{"error":{"code":400,"message":"{{{message}}}","errors":[{"message":"{{{message}}}","reason":"invalid","domain":"global"}]}}""");
        using var auth = WireAuth(wire, null);

        var refusal = await Assert.ThrowsAsync<IdentityException>(() => auth.SendPasswordResetEmailAsync("asha@example.com"));

        Assert.Equal(code, refusal.Code);
    }

    /// <summary>
    /// The key contains a plus so that the address tests can see it escaped. The handler stands in
    /// for real HTTP, so even a null emulator host, which selects the hosted address, sends nothing
    /// out.
    /// </summary>
    private IdentityAuth WireAuth(HttpMessageHandler handler, string? emulatorHost) => new(new IdentityOptions
    {
        ApiKey = "the+key",
        ProjectId = "usdtseller-local",
        EmulatorHost = emulatorHost,
        DataDirectory = KitDirectory,
        Handler = handler,
        Time = Time,
    });

    private async Task<string> PendingResetCodeAsync(string email)
    {
        using var http = new HttpClient();
        var listing = await http.GetFromJsonAsync<JsonElement>($"http://{Service.EmulatorHost}/emulator/v1/projects/usdtseller-local/oobCodes");
        // The listing is filtered by purpose and address, as it can hold other codes. Last takes
        // the final match and throws if there is none.
        return listing.GetProperty("oobCodes").EnumerateArray()
            .Last(c => c.GetProperty("requestType").GetString() == "PASSWORD_RESET" && c.GetProperty("email").GetString() == email)
            .GetProperty("oobCode").GetString()!;
    }

    private sealed record RecordedRequest(HttpMethod Method, Uri Uri, string? ContentType, string Body);

    private sealed class RecordingHandler(HttpStatusCode status, string reply) : HttpMessageHandler
    {
        public List<RecordedRequest> Requests { get; } = [];

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // The body is read during the call and kept as a string, so the assertions do not
            // depend on the request's content still being open afterwards.
            var body = request.Content is null ? "" : await request.Content.ReadAsStringAsync(cancellationToken);
            Requests.Add(new RecordedRequest(request.Method, request.RequestUri!, request.Content?.Headers.ContentType?.MediaType, body));
            // Each call gets a new response, since a caller may dispose the one it received.
            return new HttpResponseMessage(status) { Content = new StringContent(reply, Encoding.UTF8, "application/json") };
        }
    }
}
