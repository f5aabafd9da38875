/*
 * Exercises account creation and password sign-in against the running local service, both when
 * granted and when refused. Accounts a test needs beforehand are made through separate instances,
 * so that the instance under test starts with no user of its own. The refusals share one theory,
 * fed by a table that pairs each input with the code and sentence the exception must carry.
 */
using Identity.Tests.Support;

namespace Identity.Tests;

public sealed class SignUpAndSignInTests : IdentityServiceTest
{
    [Fact]
    public async Task SignUpSignsTheNewUserInUnverified()
    {
        var auth = NewAuth();

        var user = await SignUpAsync(auth, "Asha@Example.com");

        Assert.Same(user, auth.CurrentUser);
        Assert.NotEmpty(user.UserId);
        // Compared without regard to case, so the test accepts the address as typed or in lower
        // case.
        Assert.Equal("asha@example.com", user.Email, ignoreCase: true);
        Assert.False(user.IsEmailVerified);
        Assert.True(user.IsValid());
    }

    [Fact]
    public async Task SignInReturnsTheAccountOfThatAddress()
    {
        var created = await SignUpAsync(NewAuth());
        var auth = NewAuth();

        var user = (await auth.SignInWithEmailAndPasswordAsync("asha@example.com", Password)).User;

        Assert.Equal(created.UserId, user.UserId);
        Assert.Same(user, auth.CurrentUser);
        Assert.True(user.IsValid());
    }

    [Fact]
    public async Task SigningInAsSomeoneElseInvalidatesTheEarlierHandle()
    {
        var auth = NewAuth();
        var first = await SignUpAsync(auth, "first@example.com");
        // Made through another instance, because a sign-up on auth would already replace the first
        // user before the sign-in being tested.
        await SignUpAsync(NewAuth(), "second@example.com");

        var second = (await auth.SignInWithEmailAndPasswordAsync("second@example.com", Password)).User;

        Assert.False(first.IsValid());
        Assert.True(second.IsValid());
        Assert.NotEqual(first.UserId, second.UserId);
        // The earlier handle is refused outright; it does not quietly act for the user who is now
        // signed in.
        await Assert.ThrowsAsync<IdentityException>(() => first.ReloadAsync());
    }

    /// <summary>
    /// A wrong password and an unknown address have different codes but the same sentence, so the
    /// message does not tell which of the two was wrong. The weak case uses "abc", 3 characters
    /// where 6 are needed.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Refusals => new()
    {
        // operation, e-mail, password, code, message
        { "sign-up", "asha@example.com", Password, "EMAIL_EXISTS", "The email address is already in use by another account." },
        { "sign-up", "not-an-address", Password, "INVALID_EMAIL", "The email address is badly formatted." },
        { "sign-up", "new@example.com", "abc", "WEAK_PASSWORD", "The password must be 6 characters long or more." },
        { "sign-up", "new@example.com", "", "MISSING_PASSWORD", "A password is required." },
        { "sign-in", "asha@example.com", "Wrong1!x", "INVALID_PASSWORD", "The email or password is incorrect." },
        { "sign-in", "nobody@example.com", Password, "EMAIL_NOT_FOUND", "The email or password is incorrect." },
        { "sign-in", "disabled@example.com", Password, "USER_DISABLED", "This account has been disabled." },
        { "wrong key", "asha@example.com", Password, "PERMISSION_DENIED", "The app is not allowed to use the identity service." },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task RefusalFaultsWithTheCodeAndItsSentenceAndSignsNobodyIn(
        string operation, string email, string password, string code, string message)
    {
        await SignUpAsync(NewAuth(), "asha@example.com");
        await SignUpAsync(NewAuth(), "disabled@example.com");
        await Service.Operator.SetDisabledAsync("disabled@example.com", true);
        // The sign-ups above saved a session in the shared folder. Without this delete, the last
        // assertion would find their file and fail although the refused call wrote nothing.
        File.Delete(SessionFile);
        var auth = operation == "wrong key" ? NewAuth(apiKey: "not-the-key") : NewAuth();

        // Only "sign-up" creates an account; "sign-in" and "wrong key" both sign in, and the
        // latter differs just in the API key chosen above.
        var failure = await Assert.ThrowsAsync<IdentityException>(() => operation == "sign-up"
            ? auth.CreateUserWithEmailAndPasswordAsync(email, password)
            : auth.SignInWithEmailAndPasswordAsync(email, password));

        Assert.Equal(code, failure.Code);
        Assert.Equal(message, failure.Message);
        Assert.Null(auth.CurrentUser);
        Assert.False(File.Exists(SessionFile));
    }
}
