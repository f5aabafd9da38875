/*
 * Checks the edge of the withdrawal delay and the refusal of bad selling settings. The first test
 * runs passes by hand on a fake clock, one just before the due moment and one exactly on it. The
 * second tries to start a host with one bad value at a time and expects the start itself to fail,
 * before anything could be sold.
 */
using Backend.Settings;
using Backend.Tests.Infrastructure;
using Microsoft.Extensions.Time.Testing;

namespace Backend.Tests;

/// <summary>The worker's own passes keep the withdrawal delay, and a setting that would sell for nothing stops the start.</summary>
public sealed class WorkerTimingTests
{
    private static readonly TimeSpan Delay = TimeSpan.FromSeconds(30);

    [Theory]
    [MemberData(nameof(RequestRows.Kinds), MemberType = typeof(RequestRows))]
    public async Task AWithdrawalCompletesOnlyOnceItsDelayHasPassed(StoreKind kind)
    {
        var time = new FakeTimeProvider(DateTimeOffset.UtcNow);
        await using var backend = await TestBackend.StartAsync(
            kind, new Dictionary<string, string?> { ["Withdrawals:CompletionDelay"] = Delay.ToString() }, time);
        var (user, _) = await backend.FundedUserAsync(20m);
        (await backend.PostAsync(user, "withdraw", new() { ["_id"] = user.Id, ["wallet"] = TronAddresses.New(), ["amount"] = "5" })).AssertOk();

        // Stops one millisecond short of the due time, so a delay that is rounded or compared
        // loosely would complete the withdrawal too early and fail the test.
        time.Advance(Delay - TimeSpan.FromMilliseconds(1));
        var early = await backend.Operator.RunDuePassAsync();
        var during = await backend.RecordAsync(user);
        time.Advance(TimeSpan.FromMilliseconds(1));
        // The clock now stands exactly at the full delay, which must already count as due.
        var due = await backend.Operator.RunDuePassAsync();
        var after = await backend.RecordAsync(user);

        // Before the due time nothing completes and the 5 stay pending in the "withdraw" field.
        // Afterwards one withdrawal is completed and the field is back to 0.
        Assert.Equal((0, 5m), (early.Completed, during.GetProperty("withdraw").GetDecimal()));
        Assert.Equal((1, 0m), (due.Completed, after.GetProperty("withdraw").GetDecimal()));
        Assert.Equal("Withdraw", after.GetProperty("Transfers")[0].GetProperty("Type").GetString());
    }

    /// <summary>
    /// Besides zero and negative numbers, the rows cover a rate that is too large, a decimal comma,
    /// which must not be read as 88.5 or 885, and text that is no number. A negative step would add
    /// to the balance instead of selling from it.
    /// </summary>
    [Theory]
    [InlineData("Exchange:Rate", "0")]
    [InlineData("Exchange:Rate", "-88.5")]
    [InlineData("Exchange:Rate", "1000000.01")]
    [InlineData("Exchange:Rate", "88,5")]
    [InlineData("Exchange:Rate", "cheap")]
    [InlineData("Selling:Step", "0")]
    [InlineData("Selling:Step", "-10")]
    public async Task ASettingThatWouldSellForNothingOrAddUsdtStopsTheStart(string key, string value)
    {
        var folder = Directory.CreateTempSubdirectory("usdtseller-settings-");
        try
        {
            var start = () => BackendHost.StartAsync(new BackendHostOptions
            {
                DataDirectory = folder.FullName,
                HostIdentityService = false,
                IdentityKeySetUrl = "http://127.0.0.1:9/keys.json",
                IdentityProjectId = TestKeys.ProjectId,
                Settings = new Dictionary<string, string?> { ["Workers:Enabled"] = "false", [key] = value },
            });

            var refusal = await Assert.ThrowsAsync<InvalidSettingException>(start);

            // All rows share this message, the too-large rate included. It must start with the
            // setting's key and quote the value as it was typed.
            Assert.StartsWith(key + " must be a number above 0", refusal.Message, StringComparison.Ordinal);
            Assert.Contains($"\"{value}\"", refusal.Message, StringComparison.Ordinal);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
