using App.Session;
using App.Tests.Support;
using Engine.Core;

namespace App.Tests.Session;

public sealed class DataFetcherTests(SignedInIdentity identity) : HubTest(identity)
{
    private const string DataPath = "/api/v1/user/data";

    public override async Task InitializeAsync()
    {
        await base.InitializeAsync();
        Server.Answer(DataPath, 200, """{"_id":"acc-1","UPIids":[],"BankAccounts":[],"Transfers":[]}""");
        Server.Answer("/api/v1/transaction/getToWalletAddress", 200, "\"TDEPOSIT\"");
        Server.Answer("/api/v1/transaction/getExchangeRate", 200, "83.25");
    }

    // The loop tests its flag once per frame, so the pause begins with the frame after the refresh ended; each test
    // runs that frame without moving the clock.
    [Fact]
    public void RefreshesStartSixtySecondsAfterTheEndOfEachOne()
    {
        var told = 0;
        Hub.OnNewDataFetched += () => told++;
        StartFetcher();

        App.StepUntil(() => told == 1);
        App.Step();
        Assert.Single(Server.RequestsTo(DataPath));
        Assert.Equal(["Loading data..."], App.ToastTexts);

        App.Step(59.9);
        Assert.Equal(1, RefreshesStarted);

        App.Step(0.2);
        Assert.Equal(2, RefreshesStarted);
        App.StepUntil(() => told == 2);
        Assert.Equal(2, Server.RequestsTo(DataPath).Count);
    }

    [Fact]
    public void AFailedRefreshIsTriedAgainSixtySecondsLaterWithoutAToast()
    {
        Server.Answer(DataPath, 500, "");
        StartFetcher();
        App.StepUntil(() => App.Infos.Contains("Getting userdata from backend completed"));
        App.Step();

        App.Step(59.9);
        Assert.Equal(1, RefreshesStarted);

        App.Step(0.2);
        Assert.Equal(2, RefreshesStarted);
        App.StepUntil(() => Server.RequestsTo(DataPath).Count == 2);
        Assert.Equal(["Loading data..."], App.ToastTexts);
    }

    // Counted by the start line, which a refresh logs in the frame it begins, before its request goes out.
    private int RefreshesStarted => App.Infos.Count(l => l == "Getting userdata from backend");

    private void StartFetcher()
    {
        var fetcher = new GameObject("DataFetcher").AddComponent<DataFetcher>();
        Assert.Equal(60, fetcher.DelayinSeconds);
    }
}
