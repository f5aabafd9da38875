/*
 * Covers two things the kit takes from the service: readings of its clock, passed to the
 * ServerTime callback, and the verified flag kept in the session file. The clock test collects the
 * callback's values and cuts them into one slice per call. The flag tests let one instance write
 * the file and later instances on the same folder restore from it, with or without a reachable
 * service.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Identity.Tests.Support;

namespace Identity.Tests;

// What the kit passes on of the service's clock, and what its session file remembers for a start without a connection.
public sealed class ServerTimeAndLastKnownStateTests : IdentityServiceTest
{
    [Fact]
    public async Task EveryReplysDateHeaderAndEveryNewTokensIssueTimeReachTheServerTimeListener()
    {
        var times = new ConcurrentQueue<DateTimeOffset>();
        // Built by hand because NewAuth takes no ServerTime callback; the base class therefore
        // does not track this instance, and the finally block disposes it.
        var auth = new IdentityAuth(new IdentityOptions
        {
            ApiKey = LocalIdentityService.ApiKey,
            EmulatorHost = Service.EmulatorHost,
            DataDirectory = KitDirectory,
            Time = Time,
            ServerTime = times.Enqueue,
        });
        try
        {
            var user = await SignUpAsync(auth);
            var afterSignUp = times.ToArray();
            Time.Advance(TimeSpan.FromMinutes(3));
            await user.GetIdTokenAsync(forceRefresh: true);
            // Each slice starts where the earlier ones end: with two readings from the sign-up and
            // two from the renewal, this one starts at index 2 and the refusal's at index 4.
            var afterRenewal = times.ToArray()[afterSignUp.Length..];
            await Assert.ThrowsAsync<IdentityException>(() => auth.SignInWithEmailAndPasswordAsync(user.Email, "Wrong1!x"));
            var afterRefusal = times.ToArray()[(afterSignUp.Length + afterRenewal.Length)..];

            // The service stamps its tokens on its own clock (the test's) and its Date headers on the machine's.
            var issued = new DateTimeOffset(2026, 6, 1, 8, 0, 0, TimeSpan.Zero);
            // Two readings: the reply's Date header and the issue time of the token it brought.
            Assert.Equal(2, afterSignUp.Length);
            Assert.Contains(issued, afterSignUp);
            Assert.Equal(2, afterRenewal.Length);
            Assert.Contains(issued.AddMinutes(3), afterRenewal);
            // A refused sign-in brings no token, so the Date header is the only reading. It is
            // compared with the machine's clock, with some slack, because the fake clock does not
            // drive that header.
            var dateHeader = Assert.Single(afterRefusal);
            Assert.InRange(dateHeader, DateTimeOffset.UtcNow.AddMinutes(-5), DateTimeOffset.UtcNow.AddMinutes(1));
        }
        finally
        {
            auth.Dispose();
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task AStartWithoutAConnectionKeepsTheVerifiedFlagLastSeen(bool verified)
    {
        var user = await SignUpAsync(NewAuth());
        if (verified)
        {
            await user.SendEmailVerificationAsync();
            Assert.True(await Service.Operator.ApplyLatestVerificationLinkAsync(user.Email));
        }

        // An online start learns the flag and saves it; the next start has no connection.
        var online = NewAuth();
        await online.RestoreAsync();
        Assert.Equal(verified, online.CurrentUser!.IsEmailVerified);
        // Same data folder as the online instance, hence the same session file, but an address
        // where nothing listens.
        var offline = new IdentityAuth(Options(emulatorHost: $"127.0.0.1:{ClosedPort()}"));
        try
        {
            // The restore faults and still leaves the saved user signed in, so the checks below
            // read CurrentUser after the exception.
            var failure = await Assert.ThrowsAsync<IdentityException>(() => offline.RestoreAsync());

            Assert.Equal(IdentityErrorCodes.NetworkError, failure.Code);
            var restored = Assert.IsType<IdentityUser>(offline.CurrentUser);
            Assert.Equal(user.UserId, restored.UserId);
            Assert.Equal(verified, restored.IsEmailVerified);
            Assert.True(File.Exists(SessionFile));
        }
        finally
        {
            offline.Dispose();
        }
    }

    [Fact]
    public async Task ASessionFileFromBeforeTheFlagWasKeptRestoresTheUserAsNotVerifiedUntilTheServiceSays()
    {
        var user = await SignUpAsync(NewAuth());
        await user.SendEmailVerificationAsync();
        Assert.True(await Service.Operator.ApplyLatestVerificationLinkAsync(user.Email));
        var text = await File.ReadAllTextAsync(SessionFile);
        // The file still says false, because the link was applied at the service and this user was
        // never reloaded. Replace does nothing when the text is not found, so the next line proves
        // the flag is really gone.
        await File.WriteAllTextAsync(SessionFile, text.Replace(",\"emailVerified\":false", "", StringComparison.Ordinal));
        Assert.DoesNotContain("emailVerified", await File.ReadAllTextAsync(SessionFile));

        var restarted = NewAuth();
        await restarted.RestoreAsync();

        // The file no longer holds the flag, so true can only have come from the service, and the
        // restore writes it back to the file.
        Assert.True(restarted.CurrentUser!.IsEmailVerified);
        Assert.Contains("\"emailVerified\":true", await File.ReadAllTextAsync(SessionFile));
    }

    /// <summary>
    /// Port 0 lets the system pick a free port; once the listener stops, nothing accepts
    /// connections there, so a call to it fails as a network error.
    /// </summary>
    private static int ClosedPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
