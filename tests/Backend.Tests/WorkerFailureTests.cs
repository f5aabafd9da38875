/*
 * Breaks one thing at a time, a stored balance, the stored exchange rate or a hosted service, and
 * checks how far the damage reaches. The first two tests run worker passes by hand through the
 * Operator on a fake clock, moving it by Interval before each pass, then mend the data and run
 * another. They write the bad value straight to the store, past the endpoints. The third test runs
 * a complete app through BackendServing and reads its exit code and error text.
 */
using Backend.Storage;
using Backend.Tests.Infrastructure;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;
using TestSupport;

namespace Backend.Tests;

/// <summary>Nothing a worker pass meets stops the service; a failed pass or account is logged and retried by the next pass.</summary>
public sealed class WorkerFailureTests
{
    /// <summary>
    /// Must be no shorter than the time between two sales of an account, or the second pass would
    /// find nothing due.
    /// </summary>
    private static readonly TimeSpan Interval = TimeSpan.FromMinutes(1);

    /// <summary>
    /// The order matters: the UPI id is added, then enabled, and only then is selling switched on.
    /// Each step is asserted, so a failed set-up shows here and not as a missing sale later. The
    /// user starts with 100 USDT and a pass sells 10.
    /// </summary>
    private static async Task<TestUser> SellingUserAsync(TestBackend backend, string upi)
    {
        var (user, _) = await backend.FundedUserAsync(100m);
        (await backend.PostAsync(user, "addUPIid", new() { ["UPIid"] = upi, ["_id"] = user.Id })).AssertOk();
        (await backend.PostAsync(user, "setEnabledUPIid", new() { ["_id"] = user.Id, ["UPIid"] = upi })).AssertOk();
        (await backend.PostAsync(user, "SellToggle", new() { ["_id"] = user.Id, ["toggle"] = "True" })).AssertOk();
        return user;
    }

    /// <summary>
    /// The amount is written into the SQL text, not passed as a parameter, because 1e40 does not
    /// fit a C# decimal, whose limit is about 7.9e28. It must therefore be a plain numeric literal,
    /// as both callers pass.
    /// </summary>
    private static Task SetBalanceTextAsync(TestBackend backend, TestUser user, string amount) =>
        backend.Running.Services.GetRequiredService<IAccountStore>().WriteAsync(
            s => s.ExecuteAsync($"UPDATE accounts SET usdt = CAST('{amount}' AS NUMERIC) WHERE id = @id", ("@id", user.Id)),
            CancellationToken.None);

    [Theory]
    [MemberData(nameof(RequestRows.Kinds), MemberType = typeof(RequestRows))]
    public async Task AnAccountThatOverflowsIsLoggedTheOthersSellAndTheNextPassSellsItOnceItIsSound(StoreKind kind)
    {
        var time = new FakeTimeProvider(DateTimeOffset.UtcNow);
        var logs = new CapturedLogs();
        await using var backend = await TestBackend.StartAsync(kind, time: time, logs: logs);
        var broken = await SellingUserAsync(backend, "broken@okaxis");
        var sound = await SellingUserAsync(backend, "sound@okaxis");
        // A balance beyond what a decimal holds, as a hand-edited or damaged row could carry.
        await SetBalanceTextAsync(backend, broken, "1e40");

        time.Advance(Interval);
        // The pass must return normally although one account fails: the sound account goes from
        // 100 to 90 and is the one sale counted.
        var first = await backend.Operator.RunDuePassAsync();
        // Mends the row before the next pass, which should then pick the account up again without
        // a restart or any other reset.
        await SetBalanceTextAsync(backend, broken, "100");
        time.Advance(Interval);
        var second = await backend.Operator.RunDuePassAsync();

        Assert.Equal(1, first.Sold);
        // The line must carry the account's id, so that an operator can tell which row to mend.
        Assert.Contains(logs.Lines, l => l.StartsWith("Error", StringComparison.Ordinal)
            && l.Contains($"Selling step of account {broken.Id} failed, retried next pass", StringComparison.Ordinal));
        Assert.Equal(2, second.Sold);
        // The mended account has sold once, 100 - 10 = 90, so the interval it missed is not made
        // up. The sound one has sold in both passes, 100 - 10 - 10 = 80.
        Assert.Equal(90m, (await backend.RecordAsync(broken)).GetProperty("USDT").GetDecimal());
        Assert.Equal(80m, (await backend.RecordAsync(sound)).GetProperty("USDT").GetDecimal());
    }

    [Theory]
    [MemberData(nameof(RequestRows.Kinds), MemberType = typeof(RequestRows))]
    public async Task AStoredRateBeyondItsRangeSellsNothingAndTheNextPassSellsOnceTheRateIsSetAgain(StoreKind kind)
    {
        var time = new FakeTimeProvider(DateTimeOffset.UtcNow);
        var logs = new CapturedLogs();
        await using var backend = await TestBackend.StartAsync(kind, time: time, logs: logs);
        var user = await SellingUserAsync(backend, "seller@okaxis");
        // The rate an earlier version let the operator set: one sale at it overflows.
        await backend.Running.Services.GetRequiredService<IAccountStore>().WriteAsync(
            s => s.ExecuteAsync("UPDATE settings SET value = @v WHERE key = 'exchange_rate'", ("@v", "79228162514264337593543950335")),
            CancellationToken.None);

        time.Advance(Interval);
        // The stored rate is the largest value a decimal holds, so multiplying it by a sale of 10
        // cannot be represented. The pass still returns, with no sale and an error in the log.
        var stuck = await backend.Operator.RunDuePassAsync();
        // The rate is restored through the operator's own call and not by SQL, which shows that a
        // bad stored value does not block setting a new one.
        await backend.Operator.SetExchangeRateAsync(88.5m);
        time.Advance(Interval);
        var resumed = await backend.Operator.RunDuePassAsync();

        Assert.Equal(0, stuck.Sold);
        Assert.Contains(logs.Lines, l => l.StartsWith("Error", StringComparison.Ordinal) && l.Contains("Nothing sold: the exchange rate", StringComparison.Ordinal));
        Assert.Equal(1, resumed.Sold);
        // Two intervals have passed but only one step of 10 is gone, so the stuck pass is not
        // caught up.
        Assert.Equal(90m, (await backend.RecordAsync(user)).GetProperty("USDT").GetDecimal());
    }

    [Fact]
    public async Task AFailedBackgroundServiceStopsTheServiceWithANonZeroExitCode()
    {
        // The app hosts no identity service of its own here, so its key set address points to this
        // small server, which has to outlive the run.
        await using var keys = await KeySetServer.StartAsync(TestKeys.PublishedSetJson());
        var folder = Directory.CreateTempSubdirectory("usdtseller-backend-");
        try
        {
            var builder = WebApplication.CreateBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
            builder.Configuration.AddInMemoryCollection(new Dictionary<string, string?>
            {
                ["DataDirectory"] = folder.FullName,
                ["Identity:HostService"] = "false",
                ["Identity:KeySetUrl"] = keys.Url,
                ["Identity:ProjectId"] = TestKeys.ProjectId,
                ["Workers:Enabled"] = "false",
            });
            builder.WebHost.UseUrls("http://127.0.0.1:0");
            builder.Logging.ClearProviders();
            // Has to be registered before Build, as the service collection can't be changed once
            // the app is built.
            builder.Services.AddHostedService<FailingService>();
            var app = BackendApp.Build(builder);
            using var error = new StringWriter();

            // Returns only when the app stops, and nothing in the test asks it to. If the failure
            // did not bring the service down, this await would not finish.
            var code = await BackendServing.RunAsync(app, error);

            Assert.NotEqual(0, code);
            Assert.Contains("FailingService failed and stopped the service: the disk is gone", error.ToString(), StringComparison.Ordinal);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>Fails once the service is up and serving, as a worker would in the middle of its life.</summary>
    private sealed class FailingService(IHostApplicationLifetime lifetime) : BackgroundService
    {
        /// <summary>
        /// Waiting for ApplicationStarted separates this case from a failed start: the exception
        /// comes when the host is already up.
        /// </summary>
        protected override async Task ExecuteAsync(CancellationToken stoppingToken)
        {
            // Without this option the continuation, and with it the throw, could run inside the
            // lifetime's own callback. With it they run apart from the thread that signals the
            // start.
            var started = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            // Register calls back at once if the application has already started, so the signal
            // can't be missed.
            using var registration = lifetime.ApplicationStarted.Register(started.SetResult);
            await started.Task;
            throw new IOException("the disk is gone");
        }
    }
}
