/*
 * Checks which backend addresses are accepted, how the API paths are built from the one in use,
 * and how far a choice reaches. The chosen address belongs to an ambient scope, which the
 * constructor begins before each test.
 */
using App.Session;
using App.Shell;
using UsdtSeller.Platform;

namespace App.Tests.Session;

public sealed class BackendAddressTests
{
    // The chosen address stays this test's, whatever the tests beside it choose.
    public BackendAddressTests() => AmbientScope.Begin();

    [Fact]
    public void TheBackendPathsFollowTheAddressInUseWithoutADoubledSlash()
    {
        // The trailing slash must go, or the paths below would contain "//api".
        BackendAddress.Use("https://api.example.com/");

        Assert.Equal("https://api.example.com/api/v1/user", Constants.URLS.UserApi);
        Assert.Equal("https://api.example.com/api/v1/transaction", Constants.URLS.TransactionApi);
    }

    [Fact]
    public async Task AnAddressChosenInsideAnAsyncSetUpIsTheScopesAloneAndSeenByItsCaller()
    {
        await ChooseAfterAYieldAsync("http://127.0.0.1:5001/");
        var elsewhere = await Task.Run(() =>
        {
            // The task begins its own scope, so choosing port 5002 there leaves the caller on
            // 5001.
            AmbientScope.Begin();
            BackendAddress.Use("http://127.0.0.1:5002");
            return BackendAddress.BaseUrl;
        });

        Assert.Equal("http://127.0.0.1:5002", elsewhere);
        Assert.Equal("http://127.0.0.1:5001", BackendAddress.BaseUrl);
    }

    [Theory]
    [InlineData("api.example.com")]
    [InlineData("ftp://api.example.com")]
    [InlineData("")]
    public void AnAddressThatIsNotAnAbsoluteHttpAddressIsRefused(string address) =>
        Assert.Throws<ArgumentException>(() => BackendAddress.Use(address));

    private static async Task ChooseAfterAYieldAsync(string address)
    {
        // The yield puts the choice in a continuation, where a plain async-local assignment would
        // not flow back to the caller.
        await Task.Yield();
        BackendAddress.Use(address);
    }
}
