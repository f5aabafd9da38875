/*
 * Takes auth instances through the edges of their life against a local identity service: the first
 * sign-up where no data folder exists, refusals once an operator has disabled the account,
 * callbacks raised in bulk, and use after disposal. The disabled-account tests look at memory and
 * disk together, since a refused user must be gone both from CurrentUser and from the session
 * file. The concurrency test keeps its counts with interlocked operations and polls until the
 * callbacks are done.
 */
using Identity.Tests.Support;

namespace Identity.Tests;

/// <summary>A fresh install, a disabled account, notifications under load and a disposed instance, against the local service.</summary>
public sealed class KitLifecycleTests : IdentityServiceTest
{
    [Fact]
    public async Task TheFirstSignUpOnAFreshInstallMakesTheDataFolderAndAPrivateSessionFile()
    {
        // None of these nested folders exists yet, so the sign-up must create the whole path
        // before it can save the session.
        var folder = Path.Combine(KitDirectory, "not", "made", "yet");
        var auth = new IdentityAuth(new IdentityOptions
        {
            ApiKey = LocalIdentityService.ApiKey,
            ProjectId = "usdtseller-local",
            EmulatorHost = Service.EmulatorHost,
            DataDirectory = folder,
            Time = Time,
        });
        using (auth)
        {
            var user = (await auth.CreateUserWithEmailAndPasswordAsync("fresh@example.com", Password)).User;

            var session = Path.Combine(folder, "identity-session.json");
            Assert.Contains(user.UserId, await File.ReadAllTextAsync(session), StringComparison.Ordinal);
            if (!OperatingSystem.IsWindows())
            {
                // Unix file modes do not apply on Windows, hence the check above. The comparison
                // is exact, so a right given to the group or to others fails it too.
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(session));
            }
        }
    }

    [Fact]
    public async Task ADisabledAccountCannotSignIn()
    {
        var auth = NewAuth();
        var user = await SignUpAsync(auth);
        // Signing out first makes the next sign-in start without a user or a session.
        auth.SignOut();
        await Service.Operator.SetDisabledAsync(user.Email, true);

        var refusal = await Assert.ThrowsAsync<IdentityException>(() => auth.SignInWithEmailAndPasswordAsync(user.Email, Password));

        Assert.Equal(IdentityErrorCodes.UserDisabled, refusal.Code);
        Assert.Null(auth.CurrentUser);
        Assert.False(File.Exists(SessionFile));
    }

    [Fact]
    public async Task ASignedInUserWhoseAccountIsDisabledIsSignedOutAtTheNextRenewal()
    {
        var auth = NewAuth();
        var user = await SignUpAsync(auth);
        await Service.Operator.SetDisabledAsync(user.Email, true);

        // The user still holds a token from before the account was disabled. Forcing a refresh
        // sends the kit to the service, where it learns of the change.
        var refusal = await Assert.ThrowsAsync<IdentityException>(() => user.GetIdTokenAsync(forceRefresh: true));

        Assert.Equal(IdentityErrorCodes.UserDisabled, refusal.Code);
        Assert.Null(auth.CurrentUser);
        Assert.False(File.Exists(SessionFile));
    }

    [Fact]
    public async Task NotificationsRunOneAtATimeHoweverManyArePostedAtOnce()
    {
        var auth = NewAuth();
        var release = new ManualResetEventSlim();
        var running = 0;
        var mostAtOnce = 0;
        var done = 0;
        const int Subscribers = 24;
        void Handler(object? sender, EventArgs e)
        {
            var now = Interlocked.Increment(ref running);
            InterlockedMax(ref mostAtOnce, now);
            // Each handler stays here until the release, so calls that overlap are counted
            // together. The timeout frees the thread if the release never comes.
            release.Wait(TimeSpan.FromSeconds(20));
            Interlocked.Decrement(ref running);
            Interlocked.Increment(ref done);
        }

        // The barrier lets all 24 tasks go together, so their subscriptions race. Subscribing
        // alone brings a handler its call; no sign-in is needed.
        using var start = new Barrier(Subscribers);
        var subscribing = Enumerable.Range(0, Subscribers).Select(_ => Task.Run(() =>
        {
            start.SignalAndWait();
            auth.StateChanged += Handler;
        })).ToArray();
        await Task.WhenAll(subscribing);
        // Gives handlers that wrongly run in parallel time to enter and raise the count before the
        // first one is let out.
        await Task.Delay(50);
        release.Set();
        await WaitUntilAsync(() => Volatile.Read(ref done) == Subscribers);

        Assert.Equal(1, mostAtOnce);
    }

    [Fact]
    public async Task ADisposedInstanceRefusesEveryCall()
    {
        var auth = NewAuth();
        await SignUpAsync(auth);
        auth.Dispose();

        await Assert.ThrowsAsync<ObjectDisposedException>(() => auth.SignInWithEmailAndPasswordAsync("asha@example.com", Password));
        await Assert.ThrowsAsync<ObjectDisposedException>(() => auth.CreateUserWithEmailAndPasswordAsync("other@example.com", Password));
        await Assert.ThrowsAsync<ObjectDisposedException>(() => auth.RestoreAsync());
    }

    /// <summary>
    /// Raises the target to the value unless it is already as high. If another thread writes
    /// between the read and the exchange, the exchange stores nothing and returns the newer number,
    /// and the loop compares again: with 2 seen, 3 to store and 4 written meanwhile, 4 stays.
    /// </summary>
    private static void InterlockedMax(ref int target, int value)
    {
        var seen = Volatile.Read(ref target);
        while (value > seen)
        {
            var previous = Interlocked.CompareExchange(ref target, value, seen);
            if (previous == seen)
            {
                return;
            }
            seen = previous;
        }
    }

    // The limit only keeps a lost notification from hanging the run.
    private static async Task WaitUntilAsync(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "The notifications did not all run.");
            await Task.Delay(10);
        }
    }
}
