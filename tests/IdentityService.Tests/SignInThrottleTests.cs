/*
 * Walks the sign-in throttle through its thresholds by failing sign-ins and stepping the service's
 * clock. Two counters are at work: one for a pair of e-mail and client address, which locks after
 * five failures, and one for the client address alone, which locks after twenty. Each test gets
 * its own service, so failures do not carry over. Attempts expected to be refused go through the
 * two private helpers, which return the error message, while those expected to succeed call the
 * fixture's SignInAsync.
 */
namespace IdentityService.Tests;

/// <summary>Password guesses back off per (e-mail, client address), with a ceiling per client address, and survive a restart.</summary>
public sealed class SignInThrottleTests : IAsyncLifetime
{
    /// <summary>
    /// Public because RequestThrottleTests expects the same message.
    /// </summary>
    public const string TooMany =
        "TOO_MANY_ATTEMPTS_TRY_LATER : Access to this account has been temporarily disabled due to many failed login attempts. Try again later.";

    private const string Owner = IdentityServiceFixture.ExistingEmail;
    private const string OwnersPassword = IdentityServiceFixture.ExistingPassword;
    private const string Elsewhere = "203.0.113.9";

    private readonly IdentityServiceFixture _service = new() { TrustLoopbackProxy = true };

    public Task InitializeAsync() => _service.InitializeAsync();

    public Task DisposeAsync() => _service.DisposeAsync();

    [Fact]
    public async Task FiveFailuresLockOneAddressForAMinuteAndNoOtherAccount()
    {
        await _service.SignUpAsync("other@example.com", "secret-1");
        for (var i = 0; i < 5; i++)
        {
            // The guesses use another spelling than the sign-in below, so the lock only appears if
            // both spellings share one counter.
            Assert.Equal("INVALID_PASSWORD", await SignInAsync("EXISTING@example.com", "wrong-password"));
        }

        // The right password is refused too: during a lock the answer does not reveal whether a
        // guess was correct.
        Assert.Equal(TooMany, await SignInAsync(Owner, OwnersPassword));
        await _service.SignInAsync("other@example.com", "secret-1");

        _service.Time.Advance(TimeSpan.FromSeconds(59));
        // Refused at 59 seconds and accepted at 60, so the lock ends exactly on the minute.
        Assert.Equal(TooMany, await SignInAsync(Owner, OwnersPassword));
        _service.Time.Advance(TimeSpan.FromSeconds(1));
        await _service.SignInAsync(Owner, OwnersPassword);
    }

    [Fact]
    public async Task EachFailureAfterTheFreeOnesDoublesTheWaitUpToAnHour()
    {
        for (var i = 0; i < 5; i++)
        {
            Assert.Equal("INVALID_PASSWORD", await SignInAsync(Owner, "wrong-password"));
        }

        // The fifth failure starts the wait of one minute and each later one doubles it. After 32
        // the next would be 64, which is capped at 60 and stays there. That makes 13 failures in
        // all, below the twenty that would bring in the limit per client.
        foreach (var minutes in new[] { 1, 2, 4, 8, 16, 32, 60, 60 })
        {
            _service.Time.Advance(TimeSpan.FromMinutes(minutes) - TimeSpan.FromSeconds(1));
            // This attempt inside the wait must not count or extend it, otherwise the one a second
            // later would be refused as well.
            Assert.Equal(TooMany, await SignInAsync(Owner, "wrong-password"));
            _service.Time.Advance(TimeSpan.FromSeconds(1));
            Assert.Equal("INVALID_PASSWORD", await SignInAsync(Owner, "wrong-password"));
        }
    }

    [Fact]
    public async Task TheOwnerCanStillSignInWhileGuessesComeFromAnotherAddress()
    {
        // Only the first five guesses are judged as passwords and the other seven meet the lock,
        // so the results are not compared here. Five failures also stay well below the limit per
        // client.
        for (var i = 0; i < 12; i++)
        {
            await SignInFromAsync(Elsewhere, Owner, "wrong-password");
        }

        Assert.Equal(TooMany, await SignInFromAsync(Elsewhere, Owner, OwnersPassword));
        await _service.SignInAsync(Owner, OwnersPassword);
        // INVALID_PASSWORD instead of the lock message shows that the owner's address has its own
        // count, untouched by the twelve guesses.
        Assert.Equal("INVALID_PASSWORD", await SignInAsync(Owner, "wrong-password"));
    }

    [Fact]
    public async Task TwentyFailuresFromOneClientLockThatClientForAQuarterOfAnHour()
    {
        // Twenty different addresses give each pair a single failure, so only the counter for the
        // client can cause the lock that follows. Unknown accounts count as failures too.
        for (var i = 0; i < 20; i++)
        {
            Assert.Equal("EMAIL_NOT_FOUND", await SignInFromAsync(Elsewhere, $"guess-{i}@example.com", "secret-1"));
        }

        Assert.Equal(TooMany, await SignInFromAsync(Elsewhere, Owner, OwnersPassword));
        await _service.SignInAsync(Owner, OwnersPassword);
        _service.Time.Advance(TimeSpan.FromMinutes(15) - TimeSpan.FromSeconds(1));
        Assert.Equal(TooMany, await SignInFromAsync(Elsewhere, Owner, OwnersPassword));
        _service.Time.Advance(TimeSpan.FromSeconds(1));
        // A wrong password is enough here: being told so means the request got past the throttle.
        Assert.Equal("INVALID_PASSWORD", await SignInFromAsync(Elsewhere, Owner, "wrong-password"));
    }

    [Fact]
    public async Task SuccessfulSignInsAreNotCountedAsAttempts()
    {
        // Six is one more than the five failures that would lock, so counting successes would
        // show.
        for (var i = 0; i < 6; i++)
        {
            await _service.SignInAsync(Owner, OwnersPassword);
        }

        Assert.Equal("INVALID_PASSWORD", await SignInAsync(Owner, "wrong-password"));
    }

    [Fact]
    public async Task ASuccessClearsTheFailuresOfItsPair()
    {
        for (var i = 0; i < 4; i++)
        {
            Assert.Equal("INVALID_PASSWORD", await SignInAsync(Owner, "wrong-password"));
        }

        await _service.SignInAsync(Owner, OwnersPassword);

        // Had the four earlier failures remained, the first of these would be the fifth and the
        // second would already be locked out.
        for (var i = 0; i < 5; i++)
        {
            Assert.Equal("INVALID_PASSWORD", await SignInAsync(Owner, "wrong-password"));
        }
        Assert.Equal(TooMany, await SignInAsync(Owner, "wrong-password"));
    }

    [Fact]
    public async Task ParallelGuessesCannotSlipPastTheLimit()
    {
        // All twelve start without waiting for each other. Exactly five may be judged; if checking
        // the count and recording the failure were separate steps, more could get through before
        // the lock took hold.
        var replies = await Task.WhenAll(Enumerable.Range(0, 12).Select(_ => SignInAsync(Owner, "wrong-password")));

        Assert.Equal(5, replies.Count(r => r == "INVALID_PASSWORD"));
        Assert.Equal(7, replies.Count(r => r == TooMany));
    }

    [Fact]
    public async Task ALockOutOutlastsARestart()
    {
        for (var i = 0; i < 5; i++)
        {
            Assert.Equal("INVALID_PASSWORD", await SignInAsync(Owner, "wrong-password"));
        }

        await _service.RestartAsync();

        // The lock holds after the restart and still ends one minute after the fifth failure, so
        // its end is kept as well as its existence.
        Assert.Equal(TooMany, await SignInAsync(Owner, OwnersPassword));
        _service.Time.Advance(TimeSpan.FromMinutes(1));
        await _service.SignInAsync(Owner, OwnersPassword);
    }

    private Task<string> SignInAsync(string email, string password) =>
        _service.RefusalAsync("signInWithPassword", new { email, password, returnSecureToken = true });

    private async Task<string> SignInFromAsync(string client, string email, string password) =>
        await IdentityServiceFixture.ErrorMessageAsync(
            await _service.PostForwardedAsync("signInWithPassword", new { email, password, returnSecureToken = true }, client));
}
