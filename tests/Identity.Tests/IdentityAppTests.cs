/*
 * Checks how the process-wide identity instance is set up: options are configured first, directly
 * or as a task, and the dependency check then waits for them, reports a status and restores the
 * saved user. Several tests first sign a user up through a separate instance, which leaves behind
 * the session that the default instance must pick up.
 */
using System.Net;
using System.Net.Sockets;
using Identity.Tests.Support;

namespace Identity.Tests;

// The only tests that touch the process-wide default instance; a class's tests never run in parallel.
public sealed class IdentityAppTests : IdentityServiceTest
{
    [Fact]
    public async Task DependencyCheckRestoresTheSavedUserIntoTheDefaultInstance()
    {
        var user = await SignUpAsync(NewAuth());
        IdentityApp.Configure(Options());

        Assert.Equal(DependencyStatus.Available, await IdentityApp.CheckAndFixDependenciesAsync());

        Assert.Equal(user.UserId, IdentityAuth.DefaultInstance.CurrentUser?.UserId);
        // A reload asks the service, so it shows that the restored session works and was not
        // merely read from the file.
        await IdentityAuth.DefaultInstance.CurrentUser!.ReloadAsync();
    }

    [Fact]
    public async Task UnreachableServiceAtStartKeepsTheSavedUserSignedIn()
    {
        var user = await SignUpAsync(NewAuth());
        // Port 0 lets the system pick a free port. Once the listener stops, nothing listens there,
        // so the address is well formed but unreachable.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var closedPort = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        IdentityApp.Configure(Options(emulatorHost: $"127.0.0.1:{closedPort}"));

        Assert.Equal(DependencyStatus.Available, await IdentityApp.CheckAndFixDependenciesAsync());

        Assert.Equal(user.UserId, IdentityAuth.DefaultInstance.CurrentUser?.UserId);
        // A network failure is not a refusal, so both the user and the saved file must outlive it.
        Assert.True(File.Exists(SessionFile));
    }

    [Fact]
    public async Task MissingKeyIsReportedByName()
    {
        IdentityApp.Configure(Options(apiKey: ""));

        Assert.Equal(DependencyStatus.UnavailableMissingApiKey, await IdentityApp.CheckAndFixDependenciesAsync());
    }

    [Fact]
    public async Task TheCheckWaitsForOptionsThatAreStillComing()
    {
        var user = await SignUpAsync(NewAuth());
        // With this flag the waiting check resumes outside SetResult, not within it.
        var options = new TaskCompletionSource<IdentityOptions>(TaskCreationOptions.RunContinuationsAsynchronously);
        IdentityApp.Configure(options.Task);

        var check = IdentityApp.CheckAndFixDependenciesAsync();
        await Task.Yield();
        Assert.False(check.IsCompleted);

        options.SetResult(Options());
        Assert.Equal(DependencyStatus.Available, await check);
        Assert.Equal(user.UserId, IdentityAuth.DefaultInstance.CurrentUser?.UserId);
    }

    [Fact]
    public async Task OptionsThatNeverComeLeaveTheKitUnconfigured()
    {
        IdentityApp.Configure(Options());
        // The failed task replaces the good options set just before, so the check reports a
        // missing key; it neither throws the task's exception nor falls back to the earlier
        // options.
        IdentityApp.Configure(Task.FromException<IdentityOptions>(new InvalidOperationException("the service did not start")));

        Assert.Equal(DependencyStatus.UnavailableMissingApiKey, await IdentityApp.CheckAndFixDependenciesAsync());
    }

    [Fact]
    public async Task OptionsGivenLaterWinOverOptionsStillComing()
    {
        // Completed without the asynchronous flag, the late options are handled before SetResult returns.
        var late = new TaskCompletionSource<IdentityOptions>();
        IdentityApp.Configure(late.Task);
        // The blank key tells the two sets apart: a status of Available would mean that the late
        // options had replaced these.
        IdentityApp.Configure(Options(apiKey: ""));
        late.SetResult(Options());

        Assert.Equal(DependencyStatus.UnavailableMissingApiKey, await IdentityApp.CheckAndFixDependenciesAsync());
    }
}
