using Identity;
using IdentityService;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;

namespace App.Tests.Payout;

/// <summary>
/// The local identity service on 127.0.0.1 with one signed-up user, shared by a test class: the backend client
/// sends a POST only for a signed-in user and carries that user's ID token.
/// </summary>
public sealed class SignedInUser : IAsyncLifetime
{
    private const string ApiKey = "payout-tests-key";

    private readonly string _directory = Path.Combine(Path.GetTempPath(), "usdtseller-payout-tests", Guid.NewGuid().ToString("N"));
    private WebApplication? _service;

    public IdentityAuth Auth { get; private set; } = null!;

    public string UserId => Auth.CurrentUser!.UserId;

    public async Task InitializeAsync()
    {
        var (app, baseAddress) = await IdentityServiceTestHost.StartAsync(
            new IdentityServiceOptions { DataDirectory = Path.Combine(_directory, "service"), ApiKey = ApiKey },
            builder => builder.Logging.ClearProviders());
        _service = app;
        Auth = new IdentityAuth(new IdentityOptions
        {
            ApiKey = ApiKey,
            ProjectId = "usdtseller-local",
            EmulatorHost = new Uri(baseAddress).Authority,
            DataDirectory = Path.Combine(_directory, "kit"),
        });
        await Auth.CreateUserWithEmailAndPasswordAsync("payout@example.com", "Secret1!");
    }

    public async Task DisposeAsync()
    {
        Auth.Dispose();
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
            // A file still held by the stopping service; the temporary folder is cleaned by the system.
        }
    }
}
