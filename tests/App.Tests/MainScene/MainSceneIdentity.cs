using Identity;
using IdentityService;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace App.Tests.MainScene;

/// <summary>
/// The real local identity service on a free 127.0.0.1 port with one verified account, shared by the main-scene
/// tests (signing up and verifying cost password hashes). Each test signs the account in on its own device folder.
/// </summary>
public sealed class MainSceneIdentity : IAsyncLifetime
{
    public const string Email = "main.seller@example.com";
    public const string Password = "Secret1!";
    public const string ApiKey = "main-scene-tests-key";

    private readonly string _directory = Path.Combine(Path.GetTempPath(), "usdtseller-app-tests", "main-identity-" + Guid.NewGuid().ToString("N"));
    private WebApplication? _service;
    private string _projectId = "";

    /// <summary>"127.0.0.1:port", the form the kit's emulator-host option takes.</summary>
    public string EmulatorHost { get; private set; } = "";

    public IdentityOptions OptionsFor(string deviceDirectory) => new()
    {
        ApiKey = ApiKey,
        ProjectId = _projectId,
        EmulatorHost = EmulatorHost,
        DataDirectory = deviceDirectory,
    };

    /// <summary>Leaves the account signed in in the kit's session file under <paramref name="deviceDirectory"/>, as an earlier run would.</summary>
    public async Task SignInOnDeviceAsync(string deviceDirectory)
    {
        using var auth = new IdentityAuth(OptionsFor(deviceDirectory));
        await auth.SignInWithEmailAndPasswordAsync(Email, Password);
    }

    public async Task InitializeAsync()
    {
        var serviceDirectory = Path.Combine(_directory, "service");
        Directory.CreateDirectory(serviceDirectory);
        var options = new IdentityServiceOptions { DataDirectory = serviceDirectory, ApiKey = ApiKey };
        _projectId = options.ProjectId;
        var (app, baseAddress) = await IdentityServiceTestHost.StartAsync(options, builder => builder.Logging.ClearProviders());
        _service = app;
        EmulatorHost = new Uri(baseAddress).Authority;

        using var auth = new IdentityAuth(OptionsFor(Path.Combine(_directory, "signup")));
        var user = (await auth.CreateUserWithEmailAndPasswordAsync(Email, Password)).User;
        await user.SendEmailVerificationAsync();
        var verified = await app.Services.GetRequiredService<IdentityOperator>().ApplyLatestVerificationLinkAsync(Email);
        if (!verified)
        {
            throw new InvalidOperationException("The test account could not be verified.");
        }
    }

    public async Task DisposeAsync()
    {
        if (_service is not null)
        {
            await _service.DisposeAsync();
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
