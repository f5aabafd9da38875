/*
 * Follows an email address from unverified to verified as the client sees it, through the user's
 * flag and the claim inside the ID token. The tests send a verification mail, apply its code
 * through the service's operator and then reload or sign in again.
 */
using Identity.Tests.Support;

namespace Identity.Tests;

public sealed class VerificationTests : IdentityServiceTest
{
    [Fact]
    public async Task AppliedVerificationCodeIsSeenByReload()
    {
        var user = await SignUpAsync(NewAuth());

        await user.SendEmailVerificationAsync();
        var code = (await Service.Operator.PendingVerificationCodesAsync()).Last(c => c.Email == user.Email);
        Assert.True(await Service.Operator.ApplyVerificationCodeAsync(code.OobCode));
        // Applying the code changes the account at the service; this user object keeps its old
        // flag until it reloads.
        Assert.False(user.IsEmailVerified);
        await user.ReloadAsync();

        Assert.True(user.IsEmailVerified);
        Assert.True(user.IsValid());
    }

    [Fact]
    public async Task ReloadThatFindsTheAddressNewlyVerifiedRenewsTheIdTokenOnce()
    {
        var user = await SignUpAsync(NewAuth());
        await user.SendEmailVerificationAsync();
        var unverifiedToken = await user.GetIdTokenAsync();
        Assert.False(EmailVerifiedClaim(unverifiedToken));
        Assert.True(await Service.Operator.ApplyLatestVerificationLinkAsync(user.Email));
        Time.Advance(TimeSpan.FromSeconds(1));

        await user.ReloadAsync();
        var renewed = await user.GetIdTokenAsync();
        // The second reload finds the address already verified, so it must leave the token alone;
        // the last assertion compares against the token from before it.
        await user.ReloadAsync();

        Assert.NotEqual(unverifiedToken, renewed);
        Assert.True(EmailVerifiedClaim(renewed));
        Assert.Equal(renewed, await user.GetIdTokenAsync());
    }

    [Fact]
    public async Task SignInOfAVerifiedAccountReportsItVerified()
    {
        var created = await SignUpAsync(NewAuth());
        await created.SendEmailVerificationAsync();
        Assert.True(await Service.Operator.ApplyLatestVerificationLinkAsync(created.Email));

        var user = (await NewAuth().SignInWithEmailAndPasswordAsync(created.Email, Password)).User;

        Assert.True(user.IsEmailVerified);
    }

    [Fact]
    public async Task ReloadWithoutAVerifiedAddressKeepsTheFlagClear()
    {
        var user = await SignUpAsync(NewAuth());
        await user.SendEmailVerificationAsync();

        await user.ReloadAsync();

        Assert.False(user.IsEmailVerified);
        // The code is still pending, so the mail was sent and the flag is clear only because
        // nobody applied it.
        Assert.Single(await Service.Operator.PendingVerificationCodesAsync(), c => c.Email == user.Email);
    }

    private static bool EmailVerifiedClaim(string idToken)
    {
        // A JWT is header.payload.signature, so index 1 is the payload, in Base64Url. The
        // signature is not checked here.
        using var payload = System.Text.Json.JsonDocument.Parse(System.Buffers.Text.Base64Url.DecodeFromChars(idToken.Split('.')[1]));
        return payload.RootElement.GetProperty("email_verified").GetBoolean();
    }
}
