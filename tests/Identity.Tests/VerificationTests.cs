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
        Assert.False(user.IsEmailVerified);
        await user.ReloadAsync();

        Assert.True(user.IsEmailVerified);
        Assert.True(user.IsValid());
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
        Assert.Single(await Service.Operator.PendingVerificationCodesAsync(), c => c.Email == user.Email);
    }
}
