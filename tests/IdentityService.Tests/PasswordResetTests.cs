/*
 * Exercises password reset from the request, through the mail written to the outbox folder, to the
 * web form or the direct call that sets the new password. It also covers refusals, mail limits,
 * expiry and the separation from verification codes. Most tests send a reset, take the link from
 * the newest outbox file and spend its code. Time moves only when a test advances the service's
 * clock.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;

namespace IdentityService.Tests;

public sealed class PasswordResetTests : IAsyncLifetime
{
    /// <summary>
    /// Passes the rules tested below: 11 characters with a letter, a number and a special
    /// character.
    /// </summary>
    private const string NewPassword = "Fresh$tart9";
    /// <summary>
    /// xUnit builds a new test class for each case, so each starts with an empty outbox and unused
    /// mail limits.
    /// </summary>
    private readonly IdentityServiceFixture _service = new();

    public Task InitializeAsync() => _service.InitializeAsync();

    public Task DisposeAsync() => _service.DisposeAsync();

    [Fact]
    public async Task MailedLinkSetsTheNewPasswordOnceAndEndsEverySessionOfTheAccount()
    {
        // Opened before the reset to obtain a refresh token that the password change must revoke.
        var earlier = await _service.SignInAsync(IdentityServiceFixture.ExistingEmail, IdentityServiceFixture.ExistingPassword);

        var sent = await SendResetAsync(IdentityServiceFixture.ExistingEmail);
        Assert.Equal(IdentityServiceFixture.ExistingEmail, sent.GetProperty("email").GetString());
        var link = await LinkFromOutboxAsync();
        // OriginalString is the address as it was given; ToString would add a slash after a bare
        // host and double the one here.
        Assert.StartsWith($"{_service.Http.BaseAddress!.OriginalString}/identity/v1/resetPassword?oobCode=", link);
        // Whoever holds this link can set the password, so it must stay out of the logs.
        Assert.DoesNotContain(_service.Logs.Lines, line => line.Contains(link, StringComparison.Ordinal));

        using (var page = await _service.Http.GetAsync(link))
        {
            var html = await page.Content.ReadAsStringAsync();
            Assert.Equal(HttpStatusCode.OK, page.StatusCode);
            Assert.Contains("Choose a new password", html);
            // Split gives one piece more than there are matches: two password fields make three
            // pieces, and 3 - 1 = 2.
            Assert.Equal(2, html.Split("type=\"password\"").Length - 1);
            Assert.Equal("no-store", page.Headers.CacheControl?.ToString());
        }

        using (var done = await PostFormAsync(link, NewPassword, NewPassword))
        {
            Assert.Equal(HttpStatusCode.OK, done.StatusCode);
            var html = await done.Content.ReadAsStringAsync();
            Assert.Contains("Your password has been changed", html);
            Assert.Contains("Go back to USDT Seller and sign in", html);
        }

        Assert.Equal("INVALID_PASSWORD", await _service.RefusalAsync("signInWithPassword",
            new { email = IdentityServiceFixture.ExistingEmail, password = IdentityServiceFixture.ExistingPassword, returnSecureToken = true }));
        await _service.SignInAsync(IdentityServiceFixture.ExistingEmail, NewPassword);
        Assert.Equal("TOKEN_EXPIRED", await IdentityServiceFixture.ErrorMessageAsync(
            await _service.RefreshAsync(earlier.GetProperty("refreshToken").GetString()!)));

        // This password is valid and confirmed, so only the spent code can cause the refusal. The
        // sign-in afterwards shows that the password did not change.
        using var again = await PostFormAsync(link, "An0ther$one", "An0ther$one");
        Assert.Equal(HttpStatusCode.BadRequest, again.StatusCode);
        Assert.Contains("This link is invalid", await again.Content.ReadAsStringAsync());
        await _service.SignInAsync(IdentityServiceFixture.ExistingEmail, NewPassword);
    }

    /// <summary>
    /// Each case isolates a rule: a mismatch; six letters without number or special character; all
    /// three kinds but only four characters; and a blank, refused although the text also holds a
    /// "$".
    /// </summary>
    [Theory]
    [InlineData("Fresh$tart9", "Fresh$tart8", "Please ensure both passwords match")]
    [InlineData("abcdef", "abcdef", "include at least one letter, one number, and one special character")]
    [InlineData("ab1$", "ab1$", "at least 6 characters")]
    [InlineData("Fresh tart9$", "Fresh tart9$", "one special character")]
    public async Task TheFormRefusesWhatTheAppsSignInFormWouldRefuseAndKeepsTheLinkUsable(string password, string confirmation, string problem)
    {
        await SendResetAsync(IdentityServiceFixture.ExistingEmail);
        var link = await LinkFromOutboxAsync();

        using (var refused = await PostFormAsync(link, password, confirmation))
        {
            Assert.Equal(HttpStatusCode.BadRequest, refused.StatusCode);
            var html = await refused.Content.ReadAsStringAsync();
            Assert.Contains(problem, html);
            Assert.Contains("Choose a new password", html);
        }

        // The old password still works, so the refused form changed nothing, and the same link is
        // then accepted.
        await _service.SignInAsync(IdentityServiceFixture.ExistingEmail, IdentityServiceFixture.ExistingPassword);
        using var accepted = await PostFormAsync(link, NewPassword, NewPassword);
        Assert.Equal(HttpStatusCode.OK, accepted.StatusCode);
    }

    [Fact]
    public async Task AnUnknownAddressGetsTheSameReplyAndNoMail()
    {
        var known = await SendResetAsync(IdentityServiceFixture.ExistingEmail);
        var unknown = await SendResetAsync("Nobody@Example.com");

        Assert.Equal(known.GetProperty("kind").GetString(), unknown.GetProperty("kind").GetString());
        Assert.Equal("nobody@example.com", unknown.GetProperty("email").GetString());
        // Compares the sorted field names, since an extra or missing field would reveal whether
        // the address has an account.
        Assert.Equal(
            known.EnumerateObject().Select(p => p.Name).Order(),
            unknown.EnumerateObject().Select(p => p.Name).Order());
        // Two requests but one file: only the known address was sent a mail.
        Assert.Single(Directory.GetFiles(Path.Combine(_service.DataDirectory, "outbox")));
    }

    /// <summary>
    /// Runs for a known and an unknown address, because limits that differed would reveal which one
    /// has an account.
    /// </summary>
    [Theory]
    [InlineData(IdentityServiceFixture.ExistingEmail)]
    [InlineData("nobody@example.com")]
    public async Task AnAddressGetsOneMailIn30SecondsAndTwentyADayAcrossARestart(string email)
    {
        await SendResetAsync(email);
        Assert.Equal("TOO_MANY_ATTEMPTS_TRY_LATER", await RefusedResetAsync(email));

        // Exactly 30 seconds is already enough; the limit does not include its end.
        _service.Time.Advance(TimeSpan.FromSeconds(30));
        await SendResetAsync(email);
        // Two mails have gone out, and the loop sends 18 more (sent = 2 to 19), reaching the day's
        // 20.
        for (var sent = 2; sent < 20; sent++)
        {
            _service.Time.Advance(TimeSpan.FromSeconds(31));
            if (sent == 10)
            {
                // Restarts over the same folder after ten mails, so the count must be kept on disk
                // for the daily limit to hold.
                await _service.RestartAsync();
            }

            await SendResetAsync(email);
        }

        // Five minutes clears the 30-second gap, so this refusal can only come from the daily
        // limit. The next line shows that the limit is per address.
        _service.Time.Advance(TimeSpan.FromMinutes(5));
        Assert.Equal("TOO_MANY_ATTEMPTS_TRY_LATER", await RefusedResetAsync(email));
        await SendResetAsync("someone-else@example.com");

        _service.Time.Advance(TimeSpan.FromDays(1));
        await SendResetAsync(email);
    }

    [Fact]
    public async Task AnHourOldLinkIsExpired()
    {
        await SendResetAsync(IdentityServiceFixture.ExistingEmail);
        var link = await LinkFromOutboxAsync();
        // Query begins with "?", so cutting the nine characters of "?oobCode=" leaves the code.
        // This needs oobCode to be the link's only parameter.
        var code = new Uri(link).Query["?oobCode=".Length..];

        // A link aged exactly one hour must already be refused, both by the page and by the direct
        // call.
        _service.Time.Advance(TimeSpan.FromHours(1));

        using (var page = await _service.Http.GetAsync(link))
        {
            Assert.Equal(HttpStatusCode.BadRequest, page.StatusCode);
            Assert.Contains("This link has expired", await page.Content.ReadAsStringAsync());
        }

        Assert.Equal("EXPIRED_OOB_CODE", await _service.RefusalAsync("resetPassword", new { oobCode = code, newPassword = NewPassword }));
        await _service.SignInAsync(IdentityServiceFixture.ExistingEmail, IdentityServiceFixture.ExistingPassword);
    }

    [Fact]
    public async Task TheResetPasswordCallChecksACodeWithoutAPasswordAndAppliesItWithOne()
    {
        await SendResetAsync(IdentityServiceFixture.ExistingEmail);
        var code = new Uri(await LinkFromOutboxAsync()).Query["?oobCode=".Length..];

        // Without newPassword the call only checks the code; the steps below still use it, so
        // neither this check nor the weak password spends it.
        var checkedOnly = await _service.CallAsync("resetPassword", new { oobCode = code });
        Assert.Equal(IdentityServiceFixture.ExistingEmail, checkedOnly.GetProperty("email").GetString());
        Assert.Equal("PASSWORD_RESET", checkedOnly.GetProperty("requestType").GetString());
        Assert.StartsWith("WEAK_PASSWORD", await _service.RefusalAsync("resetPassword", new { oobCode = code, newPassword = "12345" }));

        var applied = await _service.CallAsync("resetPassword", new { oobCode = code, newPassword = NewPassword });

        Assert.Equal("identitytoolkit#ResetPasswordResponse", applied.GetProperty("kind").GetString());
        await _service.SignInAsync(IdentityServiceFixture.ExistingEmail, NewPassword);
        Assert.Equal("INVALID_OOB_CODE", await _service.RefusalAsync("resetPassword", new { oobCode = code, newPassword = NewPassword }));
    }

    [Fact]
    public async Task AResetCodeNeverVerifiesAndAVerificationCodeNeverResets()
    {
        var signUp = await _service.SignUpAsync("both@example.com", "secret-1");
        await _service.CallAsync("sendOobCode", new { requestType = "VERIFY_EMAIL", idToken = signUp.GetProperty("idToken").GetString() });
        await SendResetAsync("both@example.com");
        var listing = await _service.Http.GetFromJsonAsync<JsonElement>($"/emulator/v1/projects/{IdentityServiceFixture.ProjectId}/oobCodes");
        // ToDictionary throws on a repeated key, so there must be exactly one pending code of each
        // request type.
        var codes = listing.GetProperty("oobCodes").EnumerateArray()
            .ToDictionary(c => c.GetProperty("requestType").GetString()!, c => c.GetProperty("oobCode").GetString()!);

        // Each code is tried on the other kind's call, and both get the same error as an unusable
        // code.
        Assert.Equal("INVALID_OOB_CODE", await _service.RefusalAsync("update", new { oobCode = codes["PASSWORD_RESET"] }));
        Assert.Equal("INVALID_OOB_CODE", await _service.RefusalAsync("resetPassword", new { oobCode = codes["VERIFY_EMAIL"], newPassword = NewPassword }));
        Assert.DoesNotContain(await _service.Operator.PendingVerificationCodesAsync(), c => c.OobCode == codes["PASSWORD_RESET"]);
    }

    private Task<JsonElement> SendResetAsync(string email) =>
        _service.CallAsync("sendOobCode", new { requestType = "PASSWORD_RESET", email });

    private Task<string> RefusedResetAsync(string email) =>
        _service.RefusalAsync("sendOobCode", new { requestType = "PASSWORD_RESET", email });

    private async Task<string> LinkFromOutboxAsync()
    {
        // Takes the last name in ordinal order as the newest mail, which relies on file names
        // sorting in the order of sending.
        var mail = Directory.GetFiles(Path.Combine(_service.DataDirectory, "outbox")).Order(StringComparer.Ordinal).Last();
        var text = await File.ReadAllTextAsync(mail);
        Assert.Contains("Subject: Reset your password for USDT Seller", text);
        // Single fails the test if the mail has no line starting with a link, or more than one.
        return text.Split("\r\n").Single(line => line.StartsWith("http", StringComparison.Ordinal));
    }

    /// <summary>
    /// AbsolutePath drops the query, so the code travels in the form body alongside the two
    /// passwords.
    /// </summary>
    private Task<HttpResponseMessage> PostFormAsync(string link, string password, string confirmation) =>
        _service.Http.PostAsync(new Uri(link).AbsolutePath, new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["oobCode"] = new Uri(link).Query["?oobCode=".Length..],
            ["newPassword"] = password,
            ["confirmPassword"] = confirmation,
        }));
}
