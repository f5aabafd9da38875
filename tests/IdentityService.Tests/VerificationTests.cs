/*
 * Drives e-mail verification end to end against a running identity service: a code is sent, then
 * spent through the mailed link, the update call or the operator. The tests check that a code
 * works once, expires, shows up in the pending list, the log and the outbox, and that the list
 * answers only direct loopback callers. xUnit builds a new instance for each test case, so each
 * has its own fixture, with its own accounts, codes and adjustable clock, started by
 * InitializeAsync and stopped by DisposeAsync. SendCodeAsync is the shared way to send a code and
 * learn its value.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.IdentityModel.JsonWebTokens;

namespace IdentityService.Tests;

public sealed class VerificationTests : IAsyncLifetime
{
    private readonly IdentityServiceFixture _service = new();

    public Task InitializeAsync() => _service.InitializeAsync();

    public Task DisposeAsync() => _service.DisposeAsync();

    [Fact]
    public async Task MailedLinkVerifiesTheAddressOnceAndIsListedLoggedAndWrittenToTheOutbox()
    {
        var signUp = await _service.SignUpAsync("verify@example.com", "secret-1");
        var sent = await _service.CallAsync("sendOobCode", new { requestType = "VERIFY_EMAIL", idToken = signUp.GetProperty("idToken").GetString() });
        Assert.Equal("verify@example.com", sent.GetProperty("email").GetString());

        var listing = await _service.Http.GetFromJsonAsync<JsonElement>($"/emulator/v1/projects/{IdentityServiceFixture.ProjectId}/oobCodes");
        // Assert.Single also returns the element, so this both proves that one send makes one code
        // and picks it out.
        var code = Assert.Single(listing.GetProperty("oobCodes").EnumerateArray());
        Assert.Equal("verify@example.com", code.GetProperty("email").GetString());
        Assert.Equal("VERIFY_EMAIL", code.GetProperty("requestType").GetString());
        var link = code.GetProperty("oobLink").GetString()!;
        // OriginalString keeps the base address as it was given. Formatting the Uri itself would
        // end it with a slash and put two slashes before "identity".
        Assert.Equal($"{_service.Http.BaseAddress!.OriginalString}/identity/v1/verify?oobCode={code.GetProperty("oobCode").GetString()}", link);

        Assert.Contains(_service.Logs.Lines, line => line.StartsWith("Information", StringComparison.Ordinal) && line.Contains(link));
        var mail = Assert.Single(Directory.GetFiles(Path.Combine(_service.DataDirectory, "outbox")));
        Assert.EndsWith(".eml", mail);
        // The raw file is searched, so a mail encoding that wraps lines or escapes "=" would break
        // this check as well as a missing link.
        Assert.Contains(link, await File.ReadAllTextAsync(mail));

        using (var page = await _service.Http.GetAsync(link))
        {
            Assert.Equal(HttpStatusCode.OK, page.StatusCode);
            Assert.Equal("text/html", page.Content.Headers.ContentType?.MediaType);
            Assert.Contains("has been verified", await page.Content.ReadAsStringAsync());
        }

        var user = (await _service.CallAsync("lookup", new { idToken = signUp.GetProperty("idToken").GetString() })).GetProperty("users")[0];
        Assert.True(user.GetProperty("emailVerified").GetBoolean());
        // A token's claims are fixed when it is issued, so the one from sign-up cannot show the
        // change; a new sign-in is needed. JsonWebToken only parses here and checks no signature.
        var signIn = await _service.SignInAsync("verify@example.com", "secret-1");
        Assert.True(new JsonWebToken(signIn.GetProperty("idToken").GetString()).GetPayloadValue<bool>("email_verified"));

        using (var again = await _service.Http.GetAsync(link))
        {
            Assert.Equal(HttpStatusCode.BadRequest, again.StatusCode);
            Assert.Contains("invalid", await again.Content.ReadAsStringAsync());
        }

        // The page and the update call draw on the same codes: one spent through the link is
        // refused here too, and has left the pending list.
        Assert.Equal("INVALID_OOB_CODE", await _service.RefusalAsync("update", new { oobCode = code.GetProperty("oobCode").GetString() }));
        Assert.Empty((await _service.Http.GetFromJsonAsync<JsonElement>($"/emulator/v1/projects/{IdentityServiceFixture.ProjectId}/oobCodes"))
            .GetProperty("oobCodes").EnumerateArray());
    }

    [Fact]
    public async Task UpdateWithTheCodeVerifiesAndACodeUsedTwiceIsRefused()
    {
        var signUp = await _service.SignUpAsync("update@example.com", "secret-1");
        var code = await SendCodeAsync(signUp);

        var applied = await _service.CallAsync("update", new { oobCode = code });
        Assert.Equal(signUp.GetProperty("localId").GetString(), applied.GetProperty("localId").GetString());
        Assert.Equal("update@example.com", applied.GetProperty("email").GetString());
        Assert.True(applied.GetProperty("emailVerified").GetBoolean());

        Assert.Equal("INVALID_OOB_CODE", await _service.RefusalAsync("update", new { oobCode = code }));
    }

    [Fact]
    public async Task CodePresentedManyTimesAtOnceIsAppliedOnce()
    {
        var code = await SendCodeAsync(await _service.SignUpAsync("race@example.com", "secret-1"));

        // WhenAll runs through the lazy Select first, so all eight requests are started before any
        // is awaited. One must succeed and the other seven must get the ordinary refusal, not a
        // server error.
        var replies = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => _service.PostAsync("update", new { oobCode = code })));

        Assert.Equal(1, replies.Count(r => r.IsSuccessStatusCode));
        foreach (var refused in replies.Where(r => !r.IsSuccessStatusCode))
        {
            Assert.Equal("INVALID_OOB_CODE", await IdentityServiceFixture.ErrorMessageAsync(refused));
        }
    }

    [Fact]
    public async Task CodeExpiresADayAfterItWasSent()
    {
        var signUp = await _service.SignUpAsync("expiry@example.com", "secret-1");
        var older = await SendCodeAsync(signUp);
        // The older code is sent at hour 0 and the newer at hour 23. At hour 24 the older is
        // exactly a day old and already expired, so the limit itself counts as too late, while the
        // newer is one hour old and still works.
        _service.Time.Advance(TimeSpan.FromHours(23));
        var newer = await SendCodeAsync(await _service.SignInAsync("expiry@example.com", "secret-1"));
        _service.Time.Advance(TimeSpan.FromHours(1));

        Assert.Equal("EXPIRED_OOB_CODE", await _service.RefusalAsync("update", new { oobCode = older }));
        // The update call has just refused this code, yet the page still says "expired" and not
        // "invalid": a refusal for age does not make the service forget the code.
        using (var page = await _service.Http.GetAsync($"/identity/v1/verify?oobCode={older}"))
        {
            Assert.Equal(HttpStatusCode.BadRequest, page.StatusCode);
            Assert.Contains("expired", await page.Content.ReadAsStringAsync());
        }

        Assert.True((await _service.CallAsync("update", new { oobCode = newer })).GetProperty("emailVerified").GetBoolean());
    }

    [Fact]
    public async Task OperatorListsPendingCodesNewestLastAndAppliesTheLatestOfAnAddress()
    {
        var first = await _service.SignUpAsync("first@example.com", "secret-1");
        var second = await _service.SignUpAsync("second@example.com", "secret-1");
        // Sends fall at 0 seconds (first), 15 (second) and 30 (first again). The distinct times
        // fix the order of the list, and the second mail to the first address comes just as the
        // interval has passed.
        await SendCodeAsync(first);
        _service.Time.Advance(TimeSpan.FromSeconds(15));
        var latestOfSecond = await SendCodeAsync(second);
        // One mail to an account every 30 seconds.
        _service.Time.Advance(TimeSpan.FromSeconds(15));
        var latestOfFirst = await SendCodeAsync(first);

        var pending = await _service.Operator.PendingVerificationCodesAsync();
        Assert.Equal(["first@example.com", "second@example.com", "first@example.com"], pending.Select(c => c.Email));
        Assert.Equal(latestOfFirst, pending[^1].OobCode);
        Assert.Equal(_service.Time.GetUtcNow(), pending[^1].Created);

        // The address is matched regardless of case, and the newest of its two codes is taken.
        // That is why applying latestOfFirst directly afterwards returns false.
        Assert.True(await _service.Operator.ApplyLatestVerificationLinkAsync("First@Example.com"));
        Assert.False(await _service.Operator.ApplyVerificationCodeAsync(latestOfFirst));
        Assert.True(await _service.Operator.ApplyVerificationCodeAsync(latestOfSecond));
        // An address whose only code is spent and an address with no account both give false, not
        // an exception.
        Assert.False(await _service.Operator.ApplyLatestVerificationLinkAsync("second@example.com"));
        Assert.False(await _service.Operator.ApplyLatestVerificationLinkAsync("nobody@example.com"));
        // Applying the newer code leaves the older one of the same address pending.
        Assert.Equal(["first@example.com"], (await _service.Operator.PendingVerificationCodesAsync()).Select(c => c.Email));
    }

    [Fact]
    public async Task OutboxFileNameIsNotShapedByTheAddress()
    {
        // The slash is legal in the local part of an address but separates folders in a path, so a
        // file name built from the address would point into a subfolder.
        var signUp = await _service.SignUpAsync("dir/sub@example.com", "secret-1");
        await SendCodeAsync(signUp);

        var outbox = Path.Combine(_service.DataDirectory, "outbox");
        Assert.Empty(Directory.GetDirectories(outbox));
        var name = Path.GetFileName(Assert.Single(Directory.GetFiles(outbox)));
        // The part after the hyphen admits no "/", "@" or ".", so the address cannot appear there
        // as written.
        Assert.Matches("^[0-9]{8}T[0-9]{9}Z-[A-Za-z0-9_-]+\\.eml$", name);
    }

    /// <summary>
    /// A dual-stack socket reports IPv4 callers in the mapped form ::ffff:a.b.c.d, so the mapped
    /// address has to be judged by the IPv4 address inside it. The link-local fe80::1 is not
    /// loopback.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1", true)]
    [InlineData("::1", true)]
    [InlineData("::ffff:127.0.0.1", true)]
    [InlineData("10.0.0.5", false)]
    [InlineData("::ffff:10.0.0.5", false)]
    [InlineData("fe80::1", false)]
    public void PendingCodeListingAnswersLoopbackCallersOnly(string remote, bool answered) =>
        Assert.Equal(answered, Http.EmulatorEndpoints.IsLoopback(IPAddress.Parse(remote)));

    [Theory]
    [InlineData(false, "X-Forwarded-For", "127.0.0.1")]
    [InlineData(true, "X-Forwarded-For", "127.0.0.1")]
    [InlineData(true, "X-Forwarded-For", "203.0.113.9")]
    [InlineData(false, "Forwarded", "for=127.0.0.1")]
    [InlineData(false, "X-Real-IP", "127.0.0.1")]
    public async Task PendingCodeListingDoesNotAnswerWhatAProxyForwards(bool proxyTrusted, string header, string value)
    {
        // The trust setting has to be in place before the service starts, so this test starts a
        // fixture of its own and must dispose of it itself; xUnit only looks after the class's
        // fixture.
        var service = new IdentityServiceFixture { TrustLoopbackProxy = proxyTrusted };
        await service.InitializeAsync();
        try
        {
            var path = $"/emulator/v1/projects/{IdentityServiceFixture.ProjectId}/oobCodes";
            using var forwarded = new HttpRequestMessage(HttpMethod.Get, path);
            forwarded.Headers.Add(header, value);

            using var reply = await service.Http.SendAsync(forwarded);
            // The same path without the header must answer, which shows that the 404 comes from
            // the header and not from a wrong address.
            using var direct = await service.Http.GetAsync(path);

            Assert.Equal(HttpStatusCode.NotFound, reply.StatusCode);
            Assert.Equal(HttpStatusCode.OK, direct.StatusCode);
        }
        finally
        {
            await service.DisposeAsync();
        }
    }

    /// <summary>
    /// Takes the last entry of the operator's list, which is ordered newest last, as the code just
    /// sent. A test must therefore not send two codes at once through it, or it may get the other
    /// one.
    /// </summary>
    private async Task<string> SendCodeAsync(JsonElement session)
    {
        await _service.CallAsync("sendOobCode", new { requestType = "VERIFY_EMAIL", idToken = session.GetProperty("idToken").GetString() });
        return (await _service.Operator.PendingVerificationCodesAsync())[^1].OobCode;
    }
}
