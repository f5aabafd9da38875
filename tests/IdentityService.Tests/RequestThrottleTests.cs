/*
 * Exercises the limits on sign-ups per client address and on verification mails per account by
 * stepping the service's clock to each boundary. xUnit builds a new instance of the class for each
 * test, so each starts with a fresh service and empty counters. That service trusts a loopback
 * proxy, which lets a test speak for another client address; the last test starts a second service
 * without that trust. The private helpers either send a request that should pass or return the
 * message or status of the reply.
 */
using System.Net;

namespace IdentityService.Tests;

/// <summary>Sign-ups per client address and mails per account are limited, on the service's clock, across a restart.</summary>
public sealed class RequestThrottleTests : IAsyncLifetime
{
    private const string TooManySignUps = "TOO_MANY_ATTEMPTS_TRY_LATER : Too many accounts were created from this address. Try again later.";
    private const string TooManyMails = "TOO_MANY_ATTEMPTS_TRY_LATER : A verification mail was sent a moment ago. Try again later.";

    private readonly IdentityServiceFixture _service = new() { TrustLoopbackProxy = true };

    public Task InitializeAsync() => _service.InitializeAsync();

    public Task DisposeAsync() => _service.DisposeAsync();

    [Fact]
    public async Task TenSignUpsAnHourFromOneClientAddressAndOthersAreNotHeldUp()
    {
        // The fixture's own account was the first from this address.
        for (var i = 1; i < 10; i++)
        {
            _service.Time.Advance(TimeSpan.FromMinutes(1));
            await _service.SignUpAsync($"new-{i}@example.com", "secret-1");
        }

        // The ten sign-ups fell at minutes 0 to 9, so the eleventh at minute 9 is over the limit.
        Assert.Equal(TooManySignUps, await SignUpAsync("one-more@example.com"));
        Assert.Equal(HttpStatusCode.OK, await SignUpFromAsync("203.0.113.7", "elsewhere@example.com"));
        await _service.RestartAsync();
        // Still refused after the restart, so the count cannot live in memory alone.
        Assert.Equal(TooManySignUps, await SignUpAsync("one-more@example.com"));
        // The first of the ten leaves the hour.
        _service.Time.Advance(TimeSpan.FromMinutes(51));
        // The clock is now at minute 60. The sign-ups from minutes 1 to 9 still count, which
        // leaves room for exactly one, and the next is refused again. The two refused attempts at
        // minute 9 took up no place.
        await _service.SignUpAsync("one-more@example.com", "secret-1");
        Assert.Equal(TooManySignUps, await SignUpAsync("and-another@example.com"));
    }

    [Fact]
    public async Task OneMailEveryThirtySecondsAndTwentyADayPerAccount()
    {
        var session = await _service.SignInAsync(IdentityServiceFixture.ExistingEmail, IdentityServiceFixture.ExistingPassword);
        var other = await _service.SignUpAsync("other@example.com", "secret-1");

        await SendAsync(session);
        _service.Time.Advance(TimeSpan.FromSeconds(29));
        // At 29 seconds the mail is refused, yet the one at 30 seconds goes through, so a refused
        // request does not restart the wait.
        Assert.Equal(TooManyMails, await RefusedSendAsync(session));
        await SendAsync(other);
        _service.Time.Advance(TimeSpan.FromSeconds(1));
        // Nineteen more mails follow at seconds 30, 60 and so on up to 570, twenty in all, and the
        // clock stops at 600.
        for (var i = 1; i < 20; i++)
        {
            await SendAsync(session);
            _service.Time.Advance(TimeSpan.FromSeconds(30));
        }

        // Thirty seconds have passed since the last mail, so only the daily limit can cause this
        // refusal.
        Assert.Equal(TooManyMails, await RefusedSendAsync(session));
        await _service.RestartAsync();
        Assert.Equal(TooManyMails, await RefusedSendAsync(session));
        Assert.Equal(20, (await _service.Operator.PendingVerificationCodesAsync()).Count(c => c.Email == IdentityServiceFixture.ExistingEmail));
        // The first of the twenty leaves the day.
        _service.Time.Advance(TimeSpan.FromDays(1) - TimeSpan.FromMinutes(10));
        // The clock stands exactly 24 hours after the first mail. The earlier ID token expired
        // after one hour, hence the new sign-in.
        await SendAsync(await _service.SignInAsync(IdentityServiceFixture.ExistingEmail, IdentityServiceFixture.ExistingPassword));
    }

    [Fact]
    public async Task WithoutATrustedProxyAForwardedAddressIsNotBelieved()
    {
        // Built by hand, so the finally block must dispose of it; the class's DisposeAsync covers
        // only _service.
        var direct = new IdentityServiceFixture();
        await direct.InitializeAsync();
        try
        {
            for (var i = 0; i < 5; i++)
            {
                var guess = await direct.PostForwardedAsync("signInWithPassword",
                    new { email = IdentityServiceFixture.ExistingEmail, password = "wrong-password", returnSecureToken = true }, $"198.51.100.{i}");
                Assert.Equal("INVALID_PASSWORD", await IdentityServiceFixture.ErrorMessageAsync(guess));
            }

            var fromAFreshClaim = await direct.PostForwardedAsync("signInWithPassword",
                new { email = IdentityServiceFixture.ExistingEmail, password = IdentityServiceFixture.ExistingPassword, returnSecureToken = true },
                "198.51.100.200");

            // Five guesses claimed five different addresses, and the right password now comes from
            // a sixth. It is refused because all of them were counted against the real connection;
            // had the claims been believed, each address would have had one failure at most.
            Assert.Equal(SignInThrottleTests.TooMany, await IdentityServiceFixture.ErrorMessageAsync(fromAFreshClaim));
        }
        finally
        {
            await direct.DisposeAsync();
        }
    }

    /// <summary>
    /// For sign-ups expected to fail: it returns the error message, whereas the fixture's method of
    /// the same name returns the new account.
    /// </summary>
    private async Task<string> SignUpAsync(string email) =>
        await _service.RefusalAsync("signUp", new { email, password = "secret-1", returnSecureToken = true });

    private async Task<HttpStatusCode> SignUpFromAsync(string client, string email)
    {
        using var reply = await _service.PostForwardedAsync("signUp", new { email, password = "secret-1", returnSecureToken = true }, client);
        return reply.StatusCode;
    }

    private Task SendAsync(System.Text.Json.JsonElement session) =>
        _service.CallAsync("sendOobCode", new { requestType = "VERIFY_EMAIL", idToken = session.GetProperty("idToken").GetString() });

    private Task<string> RefusedSendAsync(System.Text.Json.JsonElement session) =>
        _service.RefusalAsync("sendOobCode", new { requestType = "VERIFY_EMAIL", idToken = session.GetProperty("idToken").GetString() });
}
