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
    }

    public void Dispose()
    {
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }
}
