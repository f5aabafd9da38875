/*
 * Checks when a signed-in user's ID token is replaced: near its end, after it, and on demand. Each
 * test signs up, moves the service clock and compares tokens or user state.
 */
using Identity.Tests.Support;

namespace Identity.Tests;

public sealed class TokenRenewalTests : IdentityServiceTest
{
    /// <summary>
    /// The limit lies between minutes 54 and 56, which fits a one-hour token renewed five minutes
    /// early; 120 covers one already expired.
    /// </summary>
    [Theory]
    [InlineData(54, false)]
    [InlineData(56, true)]
    [InlineData(120, true)]
    public async Task IdTokenIsRenewedWithinFiveMinutesOfItsEnd(int minutesLater, bool renewed)
    {
        var user = await SignUpAsync(NewAuth());
        var first = await user.GetIdTokenAsync();

        Time.Advance(TimeSpan.FromMinutes(minutesLater));
        var later = await user.GetIdTokenAsync();

        Assert.Equal(renewed, later != first);
    }

    [Fact]
    public async Task CallsAfterTheTokenExpiredStillSucceed()
    {
        var user = await SignUpAsync(NewAuth());
        await user.SendEmailVerificationAsync();
        Assert.True(await Service.Operator.ApplyLatestVerificationLinkAsync(user.Email));

        Time.Advance(TimeSpan.FromHours(3));
        await user.ReloadAsync();

        Assert.True(user.IsEmailVerified);
        Assert.True(user.IsValid());
    }

    [Fact]
    public async Task ForcedRefreshGivesANewTokenAndKeepsTheUserSignedIn()
    {
        var auth = NewAuth();
        var user = await SignUpAsync(auth);
        var first = await user.GetIdTokenAsync();
        // Token times count whole seconds, so a token issued at the same moment could equal the
        // first.
        Time.Advance(TimeSpan.FromSeconds(1));

        var forced = await user.GetIdTokenAsync(forceRefresh: true);

        Assert.NotEqual(first, forced);
        Assert.Same(user, auth.CurrentUser);
    }
}
