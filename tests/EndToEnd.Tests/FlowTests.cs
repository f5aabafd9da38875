using App.Flows;

namespace EndToEnd.Tests;

/// <summary>
/// The flow files under tests/flows, each played headless against the app and its local services. The app is told
/// of a data folder of "the user's own", which a flow must leave alone.
/// </summary>
public sealed partial class FlowTests(FlowRuns runs) : IClassFixture<FlowRuns>
{
    public static TheoryData<string> Flows() => [.. FlowRuns.FlowFiles()];

    [Theory]
    [MemberData(nameof(Flows))]
    public async Task FlowPasses(string flow)
    {
        var run = runs.Of(flow);

        var (exitCode, output) = await run.Finished;

        Assert.True(exitCode == 0, $"{flow} failed (exit code {exitCode}):{Environment.NewLine}{output}");
        AssertNoSecrets(output);

        // The services' own folder, with accounts and keys, is private from the moment it is made.
        Assert.DoesNotContain("can be opened by other users", output, StringComparison.Ordinal);
        Assert.False(Directory.Exists(run.UserData), "The flow wrote into the user's own data folder.");
        var runFolder = RunFolder().Match(output);
        Assert.True(runFolder.Success, output);
        Assert.StartsWith(Path.Combine(Path.GetTempPath(), FlowDataFolder.TemporaryPrefix), runFolder.Groups[1].Value, StringComparison.Ordinal);
        Assert.False(Directory.Exists(runFolder.Groups[1].Value), "The passing run left its temporary data folder behind.");
    }

    [Fact]
    public async Task AFlowGivenADataFolderKeepsItsSignInAndLogsThere()
    {
        var chosen = runs.ChosenFolderPath;

        var (exitCode, output) = await runs.ChosenFolder.Finished;

        Assert.True(exitCode == 0, $"the flow failed (exit code {exitCode}):{Environment.NewLine}{output}");
        Assert.Contains($"Data folder of this run: {chosen}", output, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(chosen, "identity-session.json")), "The signed-in user is not kept in the chosen folder.");
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(chosen, "logs"), "*.log"));
        Assert.False(Directory.Exists(runs.ChosenFolder.UserData));
    }

    /// <summary>Neither the app nor the services it hosts may print the password the flow typed, or any token.</summary>
    private static void AssertNoSecrets(string output)
    {
        Assert.DoesNotMatch(FlowVariables.PasswordPattern, output);

        // Every JSON Web Token begins with the encoded '{"' of its header.
        Assert.DoesNotContain("eyJ", output, StringComparison.Ordinal);
        Assert.DoesNotContain("pbkdf2", output, StringComparison.OrdinalIgnoreCase);
    }

    [System.Text.RegularExpressions.GeneratedRegex(@"Data folder of this run: (\S+)")]
    private static partial System.Text.RegularExpressions.Regex RunFolder();
}
