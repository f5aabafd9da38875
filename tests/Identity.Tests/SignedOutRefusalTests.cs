/*
 * Checks that a user whom the service will no longer renew ends up signed out, with the session
 * file gone, whether this shows during a running session or at a restore.
 */
using Identity.Tests.Support;

namespace Identity.Tests;

public sealed class SignedOutRefusalTests : IdentityServiceTest
{
    /// <summary>
    /// Disabling an account and enabling it again still ends the session: the account is usable,
    /// but the renewal is refused with TOKEN_EXPIRED instead of USER_DISABLED.
    /// </summary>
    [Theory]
    [InlineData(true, "USER_DISABLED")]
    [InlineData(false, "TOKEN_EXPIRED")]
    public async Task RefusedRenewalSignsTheUserOut(bool staysDisabled, string code)
    {
        var auth = NewAuth();
        var user = await SignUpAsync(auth);
        var recorder = new StateRecorder();
        auth.StateChanged += recorder.Handle;
        // Takes the notification a new subscriber gets about the current user, so that the next
        // one read is the sign-out's.
        Assert.NotNull((await recorder.NextAsync()).UserId);
        await Service.Operator.SetDisabledAsync(user.Email, true);
        if (!staysDisabled)
        {
            await Service.Operator.SetDisabledAsync(user.Email, false);
        }

        // Moves the clock far enough that the reload needs a new token; the service refuses that
        // renewal.
        Time.Advance(TimeSpan.FromHours(2));
        var failure = await Assert.ThrowsAsync<IdentityException>(() => user.ReloadAsync());

        Assert.Equal(code, failure.Code);
        Assert.NotEmpty(failure.Message);
        Assert.Null(auth.CurrentUser);
        Assert.False(user.IsValid());
        Assert.False(File.Exists(SessionFile));
        Assert.Null((await recorder.NextAsync()).UserId);
    }

    [Fact]
    public async Task RestoreOfADisabledAccountLeavesNobodySignedIn()
    {
        var user = await SignUpAsync(NewAuth());
        await Service.Operator.SetDisabledAsync(user.Email, true);

        var restarted = NewAuth();
        await restarted.RestoreAsync();

        Assert.Null(restarted.CurrentUser);
        Assert.False(File.Exists(SessionFile));
    }
}
