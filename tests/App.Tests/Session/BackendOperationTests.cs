/*
 * Checks what each backend operation sends and how its reply changes the hub. Some operations edit
 * the held record in place after a success, while others replace it with the record returned. Most
 * tests put a record into Hub.UserData, script the answer where it matters, wait for the outcome
 * through Run, and then compare the record, the request or the toasts.
 */
using App.Session;
using App.Tests.Support;

namespace App.Tests.Session;

public sealed class BackendOperationTests(SignedInIdentity identity) : HubTest(identity)
{
    /// <summary>
    /// The request carries the opposite of the held flag: false sends "True". With status 500 the
    /// flag stays false although "True" was sent.
    /// </summary>
    [Theory]
    [InlineData(false, 200, "True", Ended.Success, true)]
    [InlineData(false, 500, "True", Ended.Fail, false)]
    [InlineData(true, 200, "False", Ended.Success, false)]
    public void SellToggleAsksForTheOtherStateAndFlipsTheFlagOnlyOnSuccess(
        bool selling, int status, string requested, Ended expected, bool sellingAfter)
    {
        Hub.UserData = Account();
        Hub.UserData.IsSellingStarted = selling;
        Server.Answer("/api/v1/user/SellToggle", status, "");

        Assert.Equal(expected, Run(Client.SellToggle));

        Assert.Equal(requested, Server.Requests.Single().Field("toggle"));
        Assert.Equal(sellingAfter, Hub.UserData.IsSellingStarted);
    }

    /// <summary>
    /// "222" switches 111 off and itself on. "ab3" does not match "AB3" because case counts, yet
    /// the call succeeds and leaves no bank enabled. The enabled UPI id is not touched by either
    /// call.
    /// </summary>
    [Fact]
    public void EnableBankEnablesExactlyTheMatchingAccountAndAnUnknownNumberLeavesAllDisabled()
    {
        Hub.UserData = Account(Bank("111", enabled: true), Bank("222"), Bank("AB3"));
        Hub.UserData.EnabledUpi = "seller@okaxis";

        Assert.Equal(Ended.Success, Run((fail, success) => Client.EnableBank("222", fail, success)));
        Assert.Equal([false, true, false], Hub.UserData.BankAccounts!.Select(b => b.Enabled));

        Assert.Equal(Ended.Success, Run((fail, success) => Client.EnableBank("ab3", fail, success)));
        Assert.All(Hub.UserData.BankAccounts!, b => Assert.False(b.Enabled));
        Assert.Equal("seller@okaxis", Hub.UserData.EnabledUpi);
    }

    [Fact]
    public void RemoveBankRemovesEveryEntryWithTheNumberAndKeepsTheOrderOfTheRest()
    {
        // The two 111 entries are apart, so stopping at the first match would leave one behind.
        // "11" must stay, which shows that whole numbers are compared and not prefixes.
        Hub.UserData = Account(Bank("111"), Bank("222"), Bank("111"), Bank("333"), Bank("11"));

        Assert.Equal(Ended.Success, Run((fail, success) => Client.RemoveBank("111", fail, success)));

        Assert.Equal(["222", "333", "11"], Hub.UserData.BankAccounts!.Select(b => b.AccountNumber));
    }

    [Fact]
    public void AddBankAppendsANotEnabledAccountWithTheFieldsGiven()
    {
        Hub.UserData = Account(Bank("111", enabled: true));

        // The five texts go in as holder, number, bank, IFSC code and type. They are all strings,
        // so swapped arguments would still compile; the tuple below catches that.
        Assert.Equal(Ended.Success, Run((fail, success) =>
            Client.AddBank("Ravi Kumar", "999", "Canara Bank", "CNRB0000002", "Current", fail, success)));

        var added = Hub.UserData.BankAccounts![^1];
        Assert.Equal(2, Hub.UserData.BankAccounts.Count);
        Assert.Equal(("999", "Ravi Kumar", "Canara Bank", "Current", "CNRB0000002", false),
            (added.AccountNumber, added.AccountHolder, added.BankName, added.AccountType, added.IFSC, added.Enabled));
    }

    /// <summary>
    /// The toast depends on the exact wording, case included: the same sentence in title case shows
    /// nothing. Each of the three refusals still ends in failure.
    /// </summary>
    [Theory]
    [InlineData("""{"error":"This wallet address is in use"}""", true)]
    [InlineData("""{"error":"Wallet Address Is In Use"}""", false)]
    [InlineData("""{"error":"Not a TRC20 address"}""", false)]
    public void AddUserWalletRefusedForAnAddressInUseShowsTheFiveSecondToast(string body, bool toast)
    {
        var before = Hub.UserData = Account();
        Server.Answer("/api/v1/user/setFromAddress", 409, body);

        Assert.Equal(Ended.Fail, Run((fail, success) => Client.AddUserWallet("TXYZ1234", fail, success)));

        // For the other two bodies the history must be empty, so no general failure toast is shown
        // either.
        var expected = toast ? [new Engine.UI.Toast("This wallet address is in use, Please try different address", 5f)] : Array.Empty<Engine.UI.Toast>();
        Assert.Equal(expected, App.Toasts.History);
        Assert.Same(before, Hub.UserData);
    }

    /// <summary>
    /// The whole returned record takes the place of the held one, unlike the bank operations, which
    /// edit it.
    /// </summary>
    [Fact]
    public void AddUserWalletReplacesTheRecordWithTheOneReturned()
    {
        Hub.UserData = Account();
        Server.Answer("/api/v1/user/setFromAddress", 200, """{"_id":"acc-1","fromWallet":"TXYZ1234","UPIids":[],"BankAccounts":[],"Transfers":[]}""");

        Assert.Equal(Ended.Success, Run((fail, success) => Client.AddUserWallet("TXYZ1234", fail, success)));

        Assert.Equal("TXYZ1234", Hub.UserData!.MyWallet);
    }

    /// <summary>
    /// A failure shows its fixed text first and then the server's error, if one can be read. A
    /// success shows the message and then the error, and falls back to its fixed text only when the
    /// reply is empty or null. The markup sent with 502 is not shown.
    /// </summary>
    [Theory]
    [InlineData(400, """{"error":"Insufficient balance"}""", Ended.Fail, new[] { "Withdraw request failed: Try again layer", "Insufficient balance" })]
    [InlineData(200, """{"message":"Withdrawal queued"}""", Ended.Success, new[] { "Withdrawal queued" })]
    [InlineData(200, """{"message":"Queued","error":"Check the address"}""", Ended.Success, new[] { "Queued", "Check the address" })]
    [InlineData(200, "", Ended.Success, new[] { "Withdraw requeset sended succesfully" })]
    [InlineData(200, "null", Ended.Success, new[] { "Withdraw requeset sended succesfully" })]
    [InlineData(500, "", Ended.Fail, new[] { "Withdraw request failed: Try again layer" })]
    [InlineData(502, "<html><body>Bad gateway</body></html>", Ended.Fail, new[] { "Withdraw request failed: Try again layer" })]
    public void WithdrawShowsTheEnvelopeOrTheDefaultTextOfItsOutcome(int status, string body, Ended expected, string[] toasts)
    {
        Server.Answer("/api/v1/user/withdraw", status, body);

        Assert.Equal(expected, Run((fail, success) => Client.Withdraw("TDEST5678", 5m, fail, success)));

        // The duration is compared along with the text, and the order of the toasts counts too.
        Assert.Equal(toasts.Select(t => new Engine.UI.Toast(t, Engine.UI.Toast.DefaultSeconds)), App.Toasts.History);
    }

    /// <summary>
    /// The rate is kept as text: a quoted "84.10" loses its quotes but keeps the final zero, which
    /// a number would not guarantee.
    /// </summary>
    [Theory]
    [InlineData("83.25", "83.25")]
    [InlineData("\"84.10\"", "84.10")]
    [InlineData("88", "88")]
    public void SetExchangeRateStoresTheRateAsTheTextReceived(string body, string rate)
    {
        Server.Answer("/api/v1/transaction/getExchangeRate", 200, body);

        Assert.Equal(Ended.Success, Run(Client.SetExchangeRate));

        Assert.Equal(rate, Hub.ExchangeRate);
    }

    [Fact]
    public void SetUserDataReplacesTheRecordAndAnInPlaceChangeAppliesToTheRecordCurrentWhenItsReplyArrives()
    {
        // The held record knows only bank 111 and the reply only 777. Enabling 777 afterwards can
        // therefore show up only if the change is applied to the new record.
        Hub.UserData = Account(Bank("111"));
        Server.Answer("/api/v1/user/data", 200,
            """{"_id":"acc-1","useremail":"seller@example.com","USDT":250.5,"UPIids":[],"BankAccounts":[{"accountNumber":"777"}],"Transfers":[]}""");

        Assert.Equal(Ended.Success, Run(Client.SetUserData));
        Assert.Equal(250.5m, Hub.UserData!.USDT);

        Assert.Equal(Ended.Success, Run((fail, success) => Client.EnableBank("777", fail, success)));
        Assert.True(Hub.UserData.BankAccounts!.Single().Enabled);
    }

    [Fact]
    public void AbsentCallbacksAreSkippedOnSuccessAndOnFailure()
    {
        Server.Answer("/api/v1/user/clearTransfers", 200, "");
        Server.Answer("/api/v1/user/addUPIid", 500, "");

        Client.ClearTransfers(null, null);
        Client.AddUpi("seller@okaxis", null, null);
        // Without callbacks there is no outcome for Run to wait on, so the two "completed" log
        // lines serve as the signal. Both requests are under way together, and either may finish
        // first.
        App.StepUntil(() => App.Infos.Contains("Clear transfers request completed") && App.Infos.Contains("Adding upi id request completed"));
        // One more step lets anything that follows the "completed" lines reach the log before it
        // is checked.
        App.Step();

        Assert.Contains("success Clear transfers", App.Infos);
        Assert.DoesNotContain(App.Errors, e => e.Contains("failed", StringComparison.Ordinal));
    }
}
