using App.Flows;

namespace EndToEnd.Tests;

/// <summary>The flow files under tests/flows, each played headless against the app and its local services.</summary>
public sealed class FlowTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "usdtseller-e2e-" + Guid.NewGuid().ToString("N"));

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
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }
}
