/*
 * Runs the client's backend operations by name against a recording HTTP server and checks what
 * goes over the wire, when it leaves and which lines are logged. The theories hand the name to the
 * inherited Start, which supplies fixed arguments, and Run steps frames until one callback has
 * run. The values in the Operations table must therefore match the arguments written in Start. The
 * tests set the server's answers before they start an operation, because every test gets a new
 * server.
 */
using System.Globalization;
using App.Tests.Support;

namespace App.Tests.Session;

public sealed class BackendRequestTests(SignedInIdentity identity) : HubTest(identity)
{
    private const string AccountJson = """{"_id":"acc-1","useremail":"seller@example.com","UPIids":[],"BankAccounts":[],"Transfers":[]}""";

    /// <summary>
    /// A row holds the operation, method, path and a flat list of name and value entries, in the
    /// order the form must carry them. The table is static, so the user's ID is not known here;
    /// "{uid}" is replaced by it when the test compares.
    /// </summary>
    public static TheoryData<string, string, string, string[]> Operations => new()
    {
        { "SetUserData", "POST", "/api/v1/user/data", ["useremail", SignedInIdentity.Email, "_id", "{uid}"] },
        { "SetWalletData", "GET", "/api/v1/transaction/getToWalletAddress", [] },
        { "SetExchangeRate", "GET", "/api/v1/transaction/getExchangeRate", [] },
        { "AddUpi", "POST", "/api/v1/user/addUPIid", ["UPIid", "asha+rao@okaxis", "_id", "{uid}"] },
        { "DeleteUpi", "POST", "/api/v1/user/removeUPIid", ["UPIid", "asha+rao@okaxis", "_id", "{uid}"] },
        { "Enableupi", "POST", "/api/v1/user/setEnabledUPIid", ["_id", "{uid}", "UPIid", "asha+rao@okaxis"] },
        { "AddUserWallet", "POST", "/api/v1/user/setFromAddress", ["address", "TXYZ1234", "_id", "{uid}"] },
        {
            "AddBank", "POST", "/api/v1/user/addBank",
            ["_id", "{uid}", "accountNumber", "00112233", "holderName", "Asha Rao & Sons", "bankName", "State Bank",
                "accountType", "Savings", "ifscCode", "SBIN0000001"]
        },
        { "EnableBank", "POST", "/api/v1/user/setEnabledBankAccount", ["_id", "{uid}", "accountNumber", "00112233"] },
        { "RemoveBank", "POST", "/api/v1/user/removeBank", ["accountNumber", "00112233", "_id", "{uid}"] },
        { "SellToggle", "POST", "/api/v1/user/SellToggle", ["_id", "{uid}", "toggle", "True"] },
        { "ClearTransfers", "POST", "/api/v1/user/clearTransfers", ["_id", "{uid}"] },
        { "Withdraw", "POST", "/api/v1/user/withdraw", ["_id", "{uid}", "wallet", "TDEST5678", "amount", "12.5"] },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public async Task EachOperationSendsItsMethodPathFieldsInOrderAndTheIdToken(string operation, string method, string path, string[] fields)
    {
        AnswerEveryPathWithSuccess();
        var signedIn = Identity.User;
        // Taken before the operation starts, so the comparison below also relies on the client
        // sending this same token.
        var expectedToken = "Bearer " + await signedIn.GetIdTokenAsync();

        // A decimal-comma culture must not change what the backend reads as the amount.
        var culture = CultureInfo.CurrentCulture;
        // Under de-DE, 12.5m formats as "12,5" by default, while the Withdraw row expects "12.5".
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        Ended ended;
        try
        {
            ended = Run((fail, success) => Start(operation, fail, success));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }

        Assert.Equal(Ended.Success, ended);
        var request = Assert.Single(Server.Requests);
        Assert.Equal(method, request.Method);
        Assert.Equal(path, request.Path);
        // Chunk(2) pairs the flat list: "_id", "{uid}", "toggle", "True" becomes (_id, the user's
        // ID) and (toggle, True). An entry without its partner would throw at p[1]. The sequences
        // are compared in order, and a row without fields expects an empty form.
        var expected = fields.Chunk(2).Select(p => new KeyValuePair<string, string>(p[0], p[1] == "{uid}" ? signedIn.UserId : p[1]));
        Assert.Equal(expected, request.Form);
        if (method == "POST")
        {
            Assert.StartsWith("application/x-www-form-urlencoded", request.ContentType);
            Assert.Equal(expectedToken, request.Header("Authorization"));
            // Compares references: the client must hold the identity service's own user object,
            // not an equal copy.
            Assert.Same(signedIn, Client.user);
        }
        else
        {
            Assert.Null(request.Header("Authorization"));
            Assert.Empty(request.Body);
        }
    }

    [Fact]
    public async Task APostWhoseTokenIsAtHandLeavesBeforeAnotherFrameRuns()
    {
        AnswerEveryPathWithSuccess();
        var release = Server.Hold("/api/v1/user/data");
        // Awaited first, so that the token is already there when SetUserData asks for it.
        await Identity.User.GetIdTokenAsync();
        var ended = 0;

        // Both callbacks raise the same counter: the final check is that one callback ran,
        // whichever it was.
        Client.SetUserData(() => ended++, () => ended++);

        // No frame runs here: the request must already be on its way to the server.
        Assert.True(
            SpinWait.SpinUntil(() => Server.RequestsTo("/api/v1/user/data").Count == 1, TimeSpan.FromSeconds(20)),
            "the request waited for a frame before it was sent");
        // The answer is let go only after the request was seen; the callback then needs frames to
        // run, hence StepUntil.
        release();
        App.StepUntil(() => ended > 0);
        Assert.Equal(1, ended);
    }

    [Theory]
    [InlineData("SetUserData", "Getting userdata from backend")]
    [InlineData("SetWalletData", "Getting wallet")]
    [InlineData("SetExchangeRate", "Getting exchange rate")]
    [InlineData("AddUpi", "Adding upi id")]
    [InlineData("DeleteUpi", "Removing upi id")]
    [InlineData("Enableupi", "Enabling upi")]
    [InlineData("AddUserWallet", "Adding user wallet address")]
    [InlineData("AddBank", "Adding Bank")]
    [InlineData("EnableBank", "Enabling Bank")]
    [InlineData("RemoveBank", "Removing bank account")]
    [InlineData("SellToggle", "Sell toggle")]
    [InlineData("ClearTransfers", "Clear transfers")]
    [InlineData("Withdraw", "Withdrawreq")]
    public void EachOperationLogsItsStartCompletionAndSuccessLinesInOrder(string operation, string startLine)
    {
        AnswerEveryPathWithSuccess();
        Hub.UserData = Account();

        Assert.Equal(Ended.Success, Run((fail, success) => Start(operation, fail, success)));

        var lines = App.Infos.Where(l => l.Contains(startLine, StringComparison.Ordinal)).ToList();
        // SetUserData logs a fourth line, "Getting userdata from backend completed". It contains
        // the start text too, so the filter above keeps it.
        string[] expected = operation == "SetUserData"
            ? [startLine, startLine + " request completed", "success " + startLine, "Getting userdata from backend completed"]
            : [startLine, startLine + " request completed", "success " + startLine];
        Assert.Equal(expected, lines);
        Assert.Empty(App.Errors);
    }

    /// <summary>
    /// Sets bodies for the paths listed here. Others, such as addUPIid and addBank, get the
    /// server's default answer, which the theories need to count as a success.
    /// </summary>
    private void AnswerEveryPathWithSuccess()
    {
        foreach (var path in new[] { "/api/v1/user/data", "/api/v1/user/setEnabledUPIid", "/api/v1/user/setFromAddress" })
        {
            Server.Answer(path, 200, AccountJson);
        }

        // The address is a JSON string, so its quotes are part of the body; the rate is a bare
        // JSON number.
        Server.Answer("/api/v1/transaction/getToWalletAddress", 200, "\"TDEPOSIT\"");
        Server.Answer("/api/v1/transaction/getExchangeRate", 200, "83.25");
        Server.Answer("/api/v1/user/withdraw", 200, """{"message":"Withdrawal queued"}""");
    }
}
