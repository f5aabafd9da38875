namespace IdentityService.Tests;

public sealed class SignInThrottleTests : IAsyncLifetime
{
    private const string TooMany =
        "TOO_MANY_ATTEMPTS_TRY_LATER : Access to this account has been temporarily disabled due to many failed login attempts. Try again later.";

    private readonly IdentityServiceFixture _service = new();

    public Task InitializeAsync() => _service.InitializeAsync();

    public Task DisposeAsync() => _service.DisposeAsync();

    [Fact]
    public async Task FiveFailuresLockOneAddressForAMinuteAndNoOtherAccount()
    {
        await _service.SignUpAsync("other@example.com", "secret-1");
        for (var i = 0; i < 5; i++)
        {
            Assert.Equal("INVALID_PASSWORD", await SignInAsync("EXISTING@example.com", "wrong-password"));
        }

        Assert.Equal(TooMany, await SignInAsync(IdentityServiceFixture.ExistingEmail, IdentityServiceFixture.ExistingPassword));
        await _service.SignInAsync("other@example.com", "secret-1");

        _service.Time.Advance(TimeSpan.FromSeconds(59));
        Assert.Equal(TooMany, await SignInAsync(IdentityServiceFixture.ExistingEmail, IdentityServiceFixture.ExistingPassword));
        _service.Time.Advance(TimeSpan.FromSeconds(1));
        await _service.SignInAsync(IdentityServiceFixture.ExistingEmail, IdentityServiceFixture.ExistingPassword);
    }

    [Fact]
    public async Task TwentyFailuresFromOneClientLockThatClientForAMinute()
    {
        for (var i = 0; i < 20; i++)
        {
            Assert.Equal("EMAIL_NOT_FOUND", await SignInAsync($"guess-{i}@example.com", "secret-1"));
        }

        Assert.Equal(TooMany, await SignInAsync(IdentityServiceFixture.ExistingEmail, IdentityServiceFixture.ExistingPassword));
        _service.Time.Advance(TimeSpan.FromMinutes(1));
        await _service.SignInAsync(IdentityServiceFixture.ExistingEmail, IdentityServiceFixture.ExistingPassword);
    }

    [Fact]
    public async Task SuccessfulSignInsAreNotCountedAsAttempts()
    {
        for (var i = 0; i < 6; i++)
        {
            await _service.SignInAsync(IdentityServiceFixture.ExistingEmail, IdentityServiceFixture.ExistingPassword);
        }

        Assert.Equal("INVALID_PASSWORD", await SignInAsync(IdentityServiceFixture.ExistingEmail, "wrong-password"));
    }

    [Fact]
    public async Task ParallelGuessesCannotSlipPastTheLimit()
    {
        var replies = await Task.WhenAll(Enumerable.Range(0, 12).Select(_ => SignInAsync(IdentityServiceFixture.ExistingEmail, "wrong-password")));

        Assert.Equal(5, replies.Count(r => r == "INVALID_PASSWORD"));
        Assert.Equal(7, replies.Count(r => r == TooMany));
    }

    private Task<string> SignInAsync(string email, string password) =>
        _service.RefusalAsync("signInWithPassword", new { email, password, returnSecureToken = true });
}
