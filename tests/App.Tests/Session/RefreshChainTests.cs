/*
 * Tests Hub.Fetch, which reads the account, deposit address, exchange rate and rate history in
 * turn, then raises OnNewDataFetched and then reports success. A failed address read ends the
 * chain, while a failed history read does not fail the refresh. AnswerAll sets good answers for
 * the four paths; a test that wants a failure must override its path afterwards.
 */
using App.Tests.Support;

namespace App.Tests.Session;

public sealed class RefreshChainTests(SignedInIdentity identity) : HubTest(identity)
{
    /// <summary>
    /// USDT is 42 here and is not set by Account(), so the tests can tell the fetched record from
    /// the old one.
    /// </summary>
    private const string NewAccount = """{"_id":"acc-1","useremail":"seller@example.com","USDT":42,"UPIids":[],"BankAccounts":[],"Transfers":[]}""";

    [Fact]
    public void FetchReadsTheFourInOrderThenTellsTheListenersThenSucceeds()
    {
        AnswerAll();
        var journal = new List<string>();
        // Reads the hub at the moment of the call, so "42 TNEW 83.25 2" proves that all four
        // results were stored before the event. The 2 is the number of history points.
        Hub.OnNewDataFetched += () => journal.Add($"listener sees {Hub.UserData?.USDT} {Hub.WalletAddress} {Hub.ExchangeRate} {Hub.RateHistory.Count}");

        Assert.Equal(Ended.Success, Run((fail, success) => Hub.Fetch(fail, () =>
        {
            journal.Add("onSuccess");
            success();
        })));

        Assert.Equal(
            ["/api/v1/user/data", "/api/v1/transaction/getToWalletAddress", "/api/v1/transaction/getExchangeRate", "/api/v1/transaction/getRateHistory"],
            Server.Requests.Select(r => r.Path));
        Assert.Equal("hours=24", Server.Requests[^1].Query.TrimStart('?'));
        Assert.Equal(["listener sees 42 TNEW 83.25 2", "onSuccess"], journal);
    }

    /// <summary>
    /// Two error statuses, then two bodies that arrive with status 200 but must be rejected: an
    /// object where a list is expected, and a list with a negative rate.
    /// </summary>
    [Theory]
    [InlineData(503, "")]
    [InlineData(404, "")]
    [InlineData(200, "{\"time\":1}")]
    [InlineData(200, "[{\"time\":\"2026-12-01T08:00:00Z\",\"rate\":-1}]")]
    public void ARefreshWhoseRateHistoryFailsKeepsTheOldHistoryAndStillSucceeds(int status, string body)
    {
        AnswerAll();
        Server.Answer("/api/v1/transaction/getRateHistory", status, body);
        IReadOnlyList<App.Session.RatePoint> old = [new(new DateTime(2026, 12, 1, 8, 0, 0, DateTimeKind.Utc), 88m)];
        Hub.RateHistory = old;
        var told = 0;
        Hub.OnNewDataFetched += () => told++;

        Assert.Equal(Ended.Success, Run(Hub.Fetch));

        // The same instance must remain; an equal copy or an empty list would fail.
        Assert.Same(old, Hub.RateHistory);
        Assert.Equal(1, told);
    }

    [Fact]
    public void ARefreshWhoseSecondReadFailsKeepsTheNewRecordAndTheOldAddressAndRateAndTellsNobody()
    {
        AnswerAll();
        Server.Answer("/api/v1/transaction/getToWalletAddress", 503, "");
        var old = Hub.UserData = Account();
        Hub.WalletAddress = "TOLD";
        Hub.ExchangeRate = "80";
        var told = 0;
        Hub.OnNewDataFetched += () => told++;

        Assert.Equal(Ended.Fail, Run(Hub.Fetch));

        // The first read was stored before the second failed, and it is not rolled back.
        Assert.NotSame(old, Hub.UserData);
        Assert.Equal(42m, Hub.UserData!.USDT);
        Assert.Equal(("TOLD", "80"), (Hub.WalletAddress, Hub.ExchangeRate));
        Assert.Equal(0, told);
        // The chain stops at the failure, so the rate is not even requested.
        Assert.Empty(Server.RequestsTo("/api/v1/transaction/getExchangeRate"));
    }

    [Fact]
    public void AListenerAddedTwiceAfterRemovingItselfIsCalledOncePerRefresh()
    {
        AnswerAll();
        var calls = 0;
        void OnData() => calls++;
        // Removing a handler that is not there does nothing, so the first pass adds one. The
        // second pass removes that one and adds it again, which leaves one call per refresh.
        for (var shown = 0; shown < 2; shown++)
        {
            Hub.OnNewDataFetched -= OnData;
            Hub.OnNewDataFetched += OnData;
        }

        Run(Hub.Fetch);
        Assert.Equal(1, calls);

        Hub.OnNewDataFetched -= OnData;
        Run(Hub.Fetch);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void AListenerThatThrowsKeepsNeitherTheOthersNorTheCallbackFromRunning()
    {
        AnswerAll();
        var later = 0;
        // Added first on purpose: a plain event call would stop at this exception and the second
        // listener would not run.
        Hub.OnNewDataFetched += () => throw new InvalidOperationException("a broken page");
        Hub.OnNewDataFetched += () => later++;

        Assert.Equal(Ended.Success, Run(Hub.Fetch));

        Assert.Equal(1, later);
        Assert.Single(App.Errors, e => e.Contains("a broken page", StringComparison.Ordinal));
    }

    private void AnswerAll()
    {
        Server.Answer("/api/v1/user/data", 200, NewAccount);
        Server.Answer("/api/v1/transaction/getToWalletAddress", 200, "\"TNEW\"");
        Server.Answer("/api/v1/transaction/getExchangeRate", 200, "83.25");
        Server.Answer(
            "/api/v1/transaction/getRateHistory",
            200,
            """[{"time":"2026-12-01T08:00:00Z","rate":88.5},{"time":"2026-12-01T08:01:00Z","rate":88.75}]""");
    }
}
