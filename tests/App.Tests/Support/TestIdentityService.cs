using Identity;
using IdentityService;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;
using TestSupport;

namespace App.Tests.Support;

/// <summary>
/// The real local identity service on a free 127.0.0.1 port, keeping its data in a temporary folder that is deleted
/// with it. The folder also holds the kits' data folders of the fixture that owns the service.
/// </summary>
public sealed class TestIdentityService(string apiKey, string folderPrefix) : IAsyncDisposable
{
    private readonly string _directory = Path.Combine(Path.GetTempPath(), "usdtseller-app-tests", folderPrefix + Guid.NewGuid().ToString("N"));
    private WebApplication? _app;
    private string _projectId = "";

    public WebApplication App => _app ?? throw new InvalidOperationException("The identity service has not started.");

    /// <summary>"127.0.0.1:port", the form the kit's emulator-host option takes.</summary>
    public string EmulatorHost { get; private set; } = "";

    /// <summary>A folder of that name inside the service's temporary folder.</summary>
    public string PathFor(string name) => Path.Combine(_directory, name);

    /// <summary>The kit's options for this service, the kit keeping its session under <paramref name="dataDirectory"/>.</summary>
    public IdentityOptions KitOptions(string dataDirectory) => new()
    {
        ApiKey = apiKey,
        ProjectId = _projectId,
        EmulatorHost = EmulatorHost,
        DataDirectory = dataDirectory,
    };

    public async Task StartAsync()
    {
        var serviceDirectory = PathFor("service");
        Directory.CreateDirectory(serviceDirectory);
        var options = new IdentityServiceOptions { DataDirectory = serviceDirectory, ApiKey = apiKey, PasswordHashIterations = TestPasswordHash.Iterations };
        _projectId = options.ProjectId;
        var (app, baseAddress) = await IdentityServiceTestHost.StartAsync(options, builder => builder.Logging.ClearProviders());
        _app = app;
        EmulatorHost = new Uri(baseAddress).Authority;
    }

    public async ValueTask DisposeAsync()
    {
        if (_app is not null)
        {
            await _app.DisposeAsync();
        }

        try
        {
            Directory.Delete(_directory, recursive: true);
        }
        catch (IOException)
        {
            // Left to the system's cleaning of temporary files.
        }
    }
}
