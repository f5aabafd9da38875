/*
 * Checks the auth instance against a scripted service whose answers a test can bend: rotated
 * refresh tokens, a changed address, another account's id, a disabled account, or no service at
 * all. Each test gets a fresh service and data folder. Instances from NewAuth share that folder,
 * so a second one acts like the app after a restart. Time is a fake clock that moves only when a
 * test advances it, which makes token expiry repeatable.
 */
using Identity.Tests.Support;
using Microsoft.Extensions.Time.Testing;

namespace Identity.Tests;

/// <summary>Replies the local service never gives but a hosted one may: the kit keeps what they say.</summary>
public sealed class PeerReplyTests : IAsyncLifetime
{
    private const string Password = "Secret1!";

    private readonly FakeTimeProvider _time = new(new DateTimeOffset(2026, 6, 1, 8, 0, 0, TimeSpan.Zero));
    private readonly string _kitDirectory = TestDirectory.Create();
    private readonly List<IdentityAuth> _instances = [];
    private ScriptedIdentityService _peer = null!;
    /// <summary>
    /// Set by a test that stops the service itself, so that the clean-up does not dispose it a
    /// second time.
    /// </summary>
    private bool _peerStopped;

    private string SessionFile => Path.Combine(_kitDirectory, "identity-session.json");

    public async Task InitializeAsync() => _peer = await ScriptedIdentityService.StartAsync();

    public async Task DisposeAsync()
    {
        // The instances go first, while the service and their data folder still exist.
        _instances.ForEach(i => i.Dispose());
        if (!_peerStopped)
        {
            await _peer.DisposeAsync();
        }
        TestDirectory.Delete(_kitDirectory);
    }

    private IdentityAuth NewAuth()
    {
        var auth = new IdentityAuth(new IdentityOptions
        {
            ApiKey = "scripted-key",
            ProjectId = "scripted",
            EmulatorHost = _peer.EmulatorHost,
            DataDirectory = _kitDirectory,
            Time = _time,
        });
        // Remembered for disposal at the end, so a test can create an instance inline and keep no
        // reference to it.
        _instances.Add(auth);
        return auth;
    }

    [Fact]
    public async Task SignUpAndSignInAskForTokensInTheirBodies()
    {
        var auth = NewAuth();
        await auth.CreateUserWithEmailAndPasswordAsync("asha@example.com", Password);
        await auth.SignInWithEmailAndPasswordAsync("asha@example.com", Password);

        // Other kinds of call are filtered out; the order of the two that remain is checked as
        // well.
        var passwordCalls = _peer.Requests.Where(r => r.Method is "signUp" or "signInWithPassword").ToList();
        Assert.Equal(["signUp", "signInWithPassword"], passwordCalls.Select(r => r.Method));
        Assert.All(passwordCalls, r =>
        {
            Assert.True(r.Body["returnSecureToken"]!.GetValue<bool>());
            Assert.Equal(("asha@example.com", Password), (r.Body["email"]!.GetValue<string>(), r.Body["password"]!.GetValue<string>()));
        });
    }

    [Fact]
    public async Task ARotatedRefreshTokenIsSavedAndSignsInAgainAfterARestart()
    {
        _peer.RotateRefreshTokens = true;
        var user = (await NewAuth().CreateUserWithEmailAndPasswordAsync("asha@example.com", Password)).User;

        await user.GetIdTokenAsync(forceRefresh: true);
        // Read before the restart, because restoring renews once more: rt-1 is current here, and
        // rt-2 by the end of the test.
        var rotatedTo = _peer.CurrentRefreshToken;
        var saved = await File.ReadAllTextAsync(SessionFile);
        var restarted = NewAuth();
        await restarted.RestoreAsync();

        Assert.Equal("rt-1", rotatedTo);
        // The quotes make this match the whole JSON value, so a longer token that merely starts
        // with rt-1 does not pass.
        Assert.Contains("\"rt-1\"", saved, StringComparison.Ordinal);
        Assert.Equal(ScriptedIdentityService.LocalId, restarted.CurrentUser?.UserId);
        Assert.Equal("rt-2", _peer.CurrentRefreshToken);
    }

    [Fact]
    public async Task AnAddressChangedAtTheServiceIsFoundOnReloadAndSaved()
    {
        var user = (await NewAuth().CreateUserWithEmailAndPasswordAsync("asha@example.com", Password)).User;
        // Changed at the service alone; the kit holds the old address until it reloads.
        _peer.Email = "asha.k@example.com";

        await user.ReloadAsync();

        Assert.Equal("asha.k@example.com", user.Email);
        Assert.Contains("asha.k@example.com", await File.ReadAllTextAsync(SessionFile), StringComparison.Ordinal);
    }

    [Fact]
    public async Task ALookupThatAnswersWithAnotherAccountIsTheKitsOwnRefusal()
    {
        var auth = NewAuth();
        var user = (await auth.CreateUserWithEmailAndPasswordAsync("asha@example.com", Password)).User;
        _peer.LookupLocalId = "someone-else";

        // Both paths must compare ids: the reload with the user already signed in, and the sign-in
        // with the account it has just been given. After either mismatch no user or session file
        // may remain.
        var onReload = await Assert.ThrowsAsync<IdentityException>(() => user.ReloadAsync());
        var onSignIn = await Assert.ThrowsAsync<IdentityException>(() => auth.SignInWithEmailAndPasswordAsync("asha@example.com", Password));

        Assert.Equal((IdentityErrorCodes.UserNotFound, IdentityErrorCodes.UserNotFound), (onReload.Code, onSignIn.Code));
        Assert.Null(auth.CurrentUser);
        Assert.False(File.Exists(SessionFile));
    }

    [Fact]
    public async Task SigningInToAnAccountTheLookupCallsDisabledSignsNobodyIn()
    {
        var auth = NewAuth();
        _peer.Disabled = true;

        // An accepted password is not enough: the account lookup has to pass too, or nobody is
        // signed in and no session file is left.
        var refusal = await Assert.ThrowsAsync<IdentityException>(() => auth.SignInWithEmailAndPasswordAsync("asha@example.com", Password));

        Assert.Equal(IdentityErrorCodes.UserDisabled, refusal.Code);
        Assert.Null(auth.CurrentUser);
        Assert.False(File.Exists(SessionFile));
    }

    [Fact]
    public async Task AFreshIdTokenIsReusedWithoutARenewalAndServesOffline()
    {
        var user = (await NewAuth().CreateUserWithEmailAndPasswordAsync("asha@example.com", Password)).User;
        var first = await user.GetIdTokenAsync();

        _time.Advance(TimeSpan.FromMinutes(30));
        var again = await user.GetIdTokenAsync();
        var renewalsWhileFresh = _peer.Renewals;
        await _peer.DisposeAsync();
        _peerStopped = true;
        // 30 and 24 minutes make 54, so the token still serves with the service gone. Two more
        // bring its age to 56, when a renewal is due and fails for want of a connection.
        _time.Advance(TimeSpan.FromMinutes(24));
        var offline = await user.GetIdTokenAsync();
        _time.Advance(TimeSpan.FromMinutes(2));
        var due = await Assert.ThrowsAsync<IdentityException>(() => user.GetIdTokenAsync());

        Assert.Equal((first, first, 0), (again, offline, renewalsWhileFresh));
        Assert.Equal(IdentityErrorCodes.NetworkError, due.Code);
        // The failed renewal is a network error and not a refusal, so the user stays valid.
        Assert.True(user.IsValid());
    }

    [Theory]
    [InlineData("sign-in")]
    [InlineData("renewal")]
    public async Task ATokenFromASignInOrARenewalServesUntilItsLastFiveMinutes(string source)
    {
        var auth = NewAuth();
        var user = (await auth.SignInWithEmailAndPasswordAsync("asha@example.com", Password)).User;
        // The token comes either from the sign-in or from a forced renewal; both must record an
        // expiry that allows the same period of use.
        var token = source == "renewal" ? await user.GetIdTokenAsync(forceRefresh: true) : await user.GetIdTokenAsync();
        // Taken after the token is fetched, so a forced renewal is already in the count and the
        // last check allows exactly one more.
        var renewalsBefore = _peer.Renewals;

        // 54 and 56 minutes lie on either side of minute 55, where a token that lasts an hour
        // enters its last five minutes.
        _time.Advance(TimeSpan.FromMinutes(54));
        var stillFresh = await user.GetIdTokenAsync();
        _time.Advance(TimeSpan.FromMinutes(2));
        var renewed = await user.GetIdTokenAsync();

        Assert.Equal(token, stillFresh);
        Assert.NotEqual(token, renewed);
        Assert.Equal(renewalsBefore + 1, _peer.Renewals);
    }

    [Fact]
    public async Task AReloadThatFindsTheAccountDisabledSignsTheUserOut()
    {
        var auth = NewAuth();
        var user = (await auth.SignInWithEmailAndPasswordAsync("asha@example.com", Password)).User;
        // Set after the sign-in has succeeded, so the reload is the first call to meet the
        // disabled account.
        _peer.Disabled = true;

        var refusal = await Assert.ThrowsAsync<IdentityException>(() => user.ReloadAsync());

        Assert.Equal(IdentityErrorCodes.UserDisabled, refusal.Code);
        Assert.Null(auth.CurrentUser);
        Assert.False(File.Exists(SessionFile));
    }
}
