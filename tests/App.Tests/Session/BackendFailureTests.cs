using App.Session;
using App.Tests.Support;

namespace App.Tests.Session;

public sealed class BackendFailureTests(SignedInIdentity identity) : HubTest(identity)
{
    private const string AccountJson = """{"_id":"acc-1","useremail":"seller@example.com","UPIids":[],"BankAccounts":[],"Transfers":[]}""";

    [Fact]
    public void AReadThatFailsLogsTheClientsDescriptionButNotTheBody()
    {
        Server.Answer("/api/v1/user/data", 500, "stack trace of the server");

        Assert.Equal(Ended.Fail, Run(Client.SetUserData));

        Assert.Equal(["Error: HTTP/1.1 500 Internal Server Error"], App.Errors);
        Assert.Contains("Getting userdata from backend completed", App.Infos);
        Assert.Null(Hub.UserData);
    }

    [Fact]
    public void AChangeThatFailsLogsTheDescriptionAndThenTheBody()
    {
        Server.Answer("/api/v1/user/addUPIid", 400, """{"error":"UPI id already listed"}""");

        Assert.Equal(Ended.Fail, Run((fail, success) => Client.AddUpi("seller@okaxis", fail, success)));

        Assert.Equal(["Error: HTTP/1.1 400 Bad Request", """Error: {"error":"UPI id already listed"}"""], App.Errors);
        Assert.Contains("Adding upi id request completed", App.Infos);
        Assert.DoesNotContain("success Adding upi id", App.Infos);
    }

    [Fact]
    public void ABrokenConnectionEndsInFailure()
    {
        var before = Hub.UserData = Account();
        Server.Answer("/api/v1/user/SellToggle", ServerReply.Broken);

        Assert.Equal(Ended.Fail, Run(Client.SellToggle));

        Assert.StartsWith("Error: ", App.Errors.First());
        Assert.Same(before, Hub.UserData);
        Assert.False(before.IsSellingStarted);
    }

    [Fact]
    public void APostWithNobodySignedInSendsNothingAndFails()
    {
        Identity.Auth.SignOut();

        Assert.Equal(Ended.Fail, Run((fail, success) => Client.AddUpi("seller@okaxis", fail, success)));

        Assert.Empty(Server.Requests);
        Assert.Null(Client.user);
        Assert.Single(App.Errors, e => e.StartsWith("Error: Adding upi id", StringComparison.Ordinal));
    }

    public static TheoryData<string, string, string> UnreadableReplies => new()
    {
        { "SetUserData", "/api/v1/user/data", "<html><body>Service is starting</body></html>" },
        { "SetUserData", "/api/v1/user/data", "" },
        { "SetUserData", "/api/v1/user/data", "null" },
        { "SetUserData", "/api/v1/user/data", "[]" },
        { "SetUserData", "/api/v1/user/data", """{"_id":"acc-1","USDT":"lots"}""" },
        { "SetUserData", "/api/v1/user/data", """{"_id":"acc-1","UPIids":"seller@okaxis"}""" },
        { "SetUserData", "/api/v1/user/data", """{"_id":"acc-1","Transfers":[{"Time":"yesterday"}]}""" },
        { "SetUserData", "/api/v1/user/data", """{"_id":"acc-1","useremail":"sel""" },
        { "Enableupi", "/api/v1/user/setEnabledUPIid", "" },
        { "AddUserWallet", "/api/v1/user/setFromAddress", "null" },
        { "SetWalletData", "/api/v1/transaction/getToWalletAddress", "TDEPOSIT" },
        { "SetWalletData", "/api/v1/transaction/getToWalletAddress", "null" },
        { "SetWalletData", "/api/v1/transaction/getToWalletAddress", "{\"address\":\"TDEPOSIT\"}" },
        { "SetExchangeRate", "/api/v1/transaction/getExchangeRate", "" },
        { "Withdraw", "/api/v1/user/withdraw", "<html>OK</html>" },
    };

    [Theory]
    [MemberData(nameof(UnreadableReplies))]
    public void AnUnreadableReplyEndsInFailureAndLeavesTheHubAsItWas(string operation, string path, string body)
    {
        var record = Hub.UserData = Account();
        Hub.WalletAddress = "TOLD";
        Hub.ExchangeRate = "80";
        Server.Answer(path, 200, body, "text/html");

        Assert.Equal(Ended.Fail, Run((fail, success) => Start(operation, fail, success)));

        Assert.Same(record, Hub.UserData);
        Assert.Equal(("TOLD", "80"), (Hub.WalletAddress, Hub.ExchangeRate));
        Assert.Single(App.Errors, e => e.StartsWith("Error: the reply", StringComparison.Ordinal));
        Assert.DoesNotContain(App.Infos, l => l.StartsWith("success ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("AddBank")]
    [InlineData("EnableBank")]
    [InlineData("RemoveBank")]
    [InlineData("SellToggle")]
    public void AnInPlaceChangeWithNoRecordHeldChangesNothingAndSucceeds(string operation)
    {
        Assert.Equal(Ended.Success, Run((fail, success) => Start(operation, fail, success)));

        Assert.Null(Hub.UserData);
        Assert.Empty(App.Errors);
    }

    [Fact]
    public void AReplyThatArrivesAfterALogoutDoesNotBringTheAccountBack()
    {
        Server.Answer("/api/v1/user/data", 200, AccountJson);

        var ended = Run((fail, success) =>
        {
            Client.SetUserData(fail, success);
            Hub.Logout();
        });

        Assert.Equal(Ended.Fail, ended);
        Assert.Single(Server.Requests);
        Assert.Null(Hub.UserData);
    }
}
