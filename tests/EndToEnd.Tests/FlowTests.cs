using App.Flows;

namespace EndToEnd.Tests;

/// <summary>
/// The flow files under tests/flows, each played headless against the app and its local services. The app is told
/// of a data folder of "the user's own", which a flow must leave alone.
/// </summary>
public sealed partial class FlowTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "usdtseller-e2e-" + Guid.NewGuid().ToString("N"));
    private readonly string _chosen = Path.Combine(Path.GetTempPath(), "usdtseller-e2e-chosen-" + Guid.NewGuid().ToString("N"));

    public static TheoryData<string> Flows()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "flows"), "*.flow").Order())
        {
            data.Add(Path.GetFileName(file));
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Flows))]
    public async Task FlowPasses(string flow)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "flows", flow);

        var (exitCode, output) = await AppProcess.RunAsync(_data, TimeSpan.FromMinutes(4), "--flow", path, "--headless");

        Assert.True(exitCode == 0, $"{flow} failed (exit code {exitCode}):{Environment.NewLine}{output}");
        AssertNoSecrets(output);

        // The services' own folder, with accounts and keys, is private from the moment it is made.
        Assert.DoesNotContain("can be opened by other users", output, StringComparison.Ordinal);
        Assert.False(Directory.Exists(_data), "The flow wrote into the user's own data folder.");
        var runFolder = RunFolder().Match(output);
        Assert.True(runFolder.Success, output);
        Assert.StartsWith(Path.Combine(Path.GetTempPath(), FlowDataFolder.TemporaryPrefix), runFolder.Groups[1].Value, StringComparison.Ordinal);
        Assert.False(Directory.Exists(runFolder.Groups[1].Value), "The passing run left its temporary data folder behind.");
    }

    [Fact]
    public async Task AFlowGivenADataFolderKeepsItsSignInAndLogsThere()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "flows", "01-sign-up-and-verify.flow");

        var (exitCode, output) = await AppProcess.RunAsync(_data, TimeSpan.FromMinutes(4), "--flow", path, "--headless", "--data-dir", _chosen);

        Assert.True(exitCode == 0, $"the flow failed (exit code {exitCode}):{Environment.NewLine}{output}");
        Assert.Contains($"Data folder of this run: {_chosen}", output, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(_chosen, "identity-session.json")), "The signed-in user is not kept in the chosen folder.");
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(_chosen, "logs"), "*.log"));
        Assert.False(Directory.Exists(_data));
    }

    /// <summary>Neither the app nor the services it hosts may print the password the flow typed, or any token.</summary>
    private static void AssertNoSecrets(string output)
    {
        Assert.DoesNotMatch(FlowVariables.PasswordPattern, output);

        // Every JSON Web Token begins with the encoded '{"' of its header.
        Assert.DoesNotContain("eyJ", output, StringComparison.Ordinal);
        Assert.DoesNotContain("pbkdf2", output, StringComparison.OrdinalIgnoreCase);
    }

    public void Dispose()
    {
        foreach (var folder in new[] { _data, _chosen })
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    [System.Text.RegularExpressions.GeneratedRegex(@"Data folder of this run: (\S+)")]
    private static partial System.Text.RegularExpressions.Regex RunFolder();
}
