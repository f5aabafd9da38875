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
        await IdentityAuth.DefaultInstance.CurrentUser!.ReloadAsync();
    }

    [Fact]
    public async Task UnreachableServiceAtStartKeepsTheSavedUserSignedIn()
    {
        var user = await SignUpAsync(NewAuth());
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var closedPort = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        IdentityApp.Configure(Options(emulatorHost: $"127.0.0.1:{closedPort}"));

        Assert.Equal(DependencyStatus.Available, await IdentityApp.CheckAndFixDependenciesAsync());

        Assert.Equal(user.UserId, IdentityAuth.DefaultInstance.CurrentUser?.UserId);
        Assert.True(File.Exists(SessionFile));
    }

    [Fact]
    public async Task MissingKeyIsReportedByName()
    {
        IdentityApp.Configure(Options(apiKey: ""));

        Assert.Equal(DependencyStatus.UnavailableMissingApiKey, await IdentityApp.CheckAndFixDependenciesAsync());
    }
}
