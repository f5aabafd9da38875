/*
 * Checks what the backend client leaves behind when a request fails, is redirected or gets a reply
 * it cannot read. A test usually scripts the answer for one path, then starts an operation through
 * Run, which reports whether the failure or the success callback ended it. After that it inspects
 * the captured log and toasts, and whether the hub still holds the same record.
 */
using App.Session;
using App.Tests.Support;

namespace App.Tests.Session;

public sealed class BackendFailureTests(SignedInIdentity identity) : HubTest(identity)
{
    /// <summary>
    /// Inside this class the name means this text and hides the AccountJson type of App.Session. It
    /// is a readable record, so the test that uses it cannot fail on parsing.
    /// </summary>
    private const string AccountJson = """{"_id":"acc-1","useremail":"seller@example.com","UPIids":[],"BankAccounts":[],"Transfers":[]}""";

    [Fact]
    public void AReadThatFailsLogsTheClientsDescriptionButNotTheBody()
    {
        Server.Answer("/api/v1/user/data", 500, "stack trace of the server");

        Assert.Equal(Ended.Fail, Run(Client.SetUserData));

        // The whole list is compared, so a second entry carrying the body would fail the test. The
        // "completed" line is logged on failure too and says nothing about the outcome.
        Assert.Equal(["Error: HTTP/1.1 500 Internal Server Error"], App.Errors);
        Assert.Contains("Getting userdata from backend completed", App.Infos);
        Assert.Null(Hub.UserData);
    }

    [Fact]
    public void AChangeThatFailsLogsTheDescriptionAndThenTheBody()
    {
        Server.Answer("/api/v1/user/addUPIid", 400, """{"error":"UPI id already listed"}""");

        Assert.Equal(Ended.Fail, Run((fail, success) => Client.AddUpi("seller@okaxis", fail, success)));

        // Unlike a failed read, a failed change logs the body as a second entry after the status
        // line.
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
        // Both checks are needed: the first shows that the record was not replaced, the second
        // that its flag was not flipped in place.
        Assert.Same(before, Hub.UserData);
        Assert.False(before.IsSellingStarted);
    }

    [Fact]
    public void APostWithNobodySignedInSendsNothingAndFails()
    {
        // The user has to be gone before the call. The failure callback must still run although no
        // request leaves, or a waiting caller would never hear back.
        Identity.Auth.SignOut();

        Assert.Equal(Ended.Fail, Run((fail, success) => Client.AddUpi("seller@okaxis", fail, success)));

        Assert.Empty(Server.Requests);
        Assert.Null(Client.user);
        Assert.Single(App.Errors, e => e.StartsWith("Error: Adding upi id", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row gives an operation, its path and a body that cannot be used: markup, nothing, null,
    /// the wrong JSON shape, a field of the wrong type, an unparsable time or text cut off midway.
    /// A bare TDEPOSIT fails because a JSON string needs quotes.
    /// </summary>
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
    };

    [Theory]
    [MemberData(nameof(UnreadableReplies))]
    public void AnUnreadableReplyEndsInFailureAndLeavesTheHubAsItWas(string operation, string path, string body)
    {
        // The record and the two texts are set beforehand so that an overwrite by any of the
        // operations would show.
        var record = Hub.UserData = Account();
        Hub.WalletAddress = "TOLD";
        Hub.ExchangeRate = "80";
        // The status is 200, so the failure can only come from reading the reply.
        Server.Answer(path, 200, body, "text/html");

        Assert.Equal(Ended.Fail, Run((fail, success) => Start(operation, fail, success)));

        Assert.Same(record, Hub.UserData);
        Assert.Equal(("TOLD", "80"), (Hub.WalletAddress, Hub.ExchangeRate));
        Assert.Single(App.Errors, e => e.StartsWith("Error: the reply", StringComparison.Ordinal));
        Assert.DoesNotContain(App.Infos, l => l.StartsWith("success ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The 200 means the request was accepted, so the operation ends in success even though the
    /// body is unusable. Reporting a failure would invite a second withdrawal, which is why the
    /// toast points to the history. [1,2] is valid JSON but not an object.
    /// </summary>
    [Theory]
    [InlineData("<html>OK</html>")]
    [InlineData("{\"message\":")]
    [InlineData("[1,2]")]
    public void AWithdrawalAcceptedWithAnUnreadableReplySaysToCheckTheHistory(string body)
    {
        Server.Answer("/api/v1/user/withdraw", 200, body, "text/html");

        Assert.Equal(Ended.Success, Run((fail, success) => Start("Withdraw", fail, success)));

        Assert.Equal(
            ["Your withdrawal request was sent, but its reply could not be read. Check your history before trying again."],
            App.ToastTexts);
    }

    [Theory]
    [InlineData("AddUpi", "/api/v1/user/addUPIid", 301)]
    [InlineData("AddUpi", "/api/v1/user/addUPIid", 302)]
    [InlineData("AddBank", "/api/v1/user/addBank", 307)]
    [InlineData("SellToggle", "/api/v1/user/SellToggle", 308)]
    [InlineData("SetUserData", "/api/v1/user/data", 303)]
    [InlineData("Withdraw", "/api/v1/user/withdraw", 302)]
    public void ARedirectIsAFailureBecauseItIsNotFollowed(string operation, string path, int status)
    {
        // Account() without arguments lists no banks, so a bank added despite the redirect would
        // show in the check for an empty list.
        var record = Hub.UserData = Account();
        Server.Answer(path, status, "");

        Assert.Equal(Ended.Fail, Run((fail, success) => Start(operation, fail, success)));

        Assert.Same(record, Hub.UserData);
        Assert.False(record.IsSellingStarted);
        Assert.Empty(record.BankAccounts!);
        Assert.Contains(App.Errors, e => e.Contains($"redirect {status}", StringComparison.Ordinal));
        Assert.DoesNotContain(App.Infos, l => l.StartsWith("success ", StringComparison.Ordinal));
        // Of the operations listed, only Withdraw shows a toast when it fails.
        Assert.Equal(operation == "Withdraw" ? ["Withdraw request failed: Try again layer"] : [], App.ToastTexts);
    }

    /// <summary>
    /// A filled "error" is used first, and an empty one gives way to "message". A line break
    /// becomes a space, so "Two\nlines" reads "Two lines". Blank text, markup and an empty body
    /// give no reason.
    /// </summary>
    [Theory]
    [InlineData(400, """{"error":"This UPI id is already added."}""", "This UPI id is already added.")]
    [InlineData(400, """{"message":"Try again in a minute."}""", "Try again in a minute.")]
    [InlineData(409, """{"error":"","message":"Taken"}""", "Taken")]
    [InlineData(400, """{"error":"Two\nlines"}""", "Two lines")]
    [InlineData(500, "<html>Internal error</html>", null)]
    [InlineData(400, "", null)]
    [InlineData(400, """{"error":"   "}""", null)]
    public void ARefusalsReasonCanBeReadOnlyWhileItsFailureCallbackRuns(int status, string body, string? reason)
    {
        Server.Answer("/api/v1/user/addUPIid", status, body);
        // Three states are kept apart: "not called" until the callback runs, "none" for a null
        // reason, and otherwise the reason itself. The wait below depends on the first one
        // changing.
        var seen = "not called";

        Client.AddUpi("seller@okaxis", () => seen = Client.FailureReason ?? "none", null);
        App.StepUntil(() => seen != "not called");

        Assert.Equal(reason ?? "none", seen);
        // The reason is cleared once the callback returns, so a caller has to copy it while the
        // callback runs.
        Assert.Null(Client.FailureReason);
    }

    /// <summary>
    /// Hub.UserData is left unset, so the accepted change has no record to edit. The operation must
    /// neither create one nor fail.
    /// </summary>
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
            // Logging out straight after the start leaves the reply to arrive with nobody signed
            // in. Since the reply is a good 200, the failure comes from the logout and not from
            // the body.
            Hub.Logout();
        });

        Assert.Equal(Ended.Fail, ended);
        Assert.Single(Server.Requests);
        Assert.Null(Hub.UserData);
    }
}
