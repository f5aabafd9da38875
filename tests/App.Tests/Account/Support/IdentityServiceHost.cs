using System.Net.Http.Json;
using System.Text.Json;
using IdentityService;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using TestSupport;

namespace App.Tests.Account.Support;

/// <summary>The real local identity service on a free 127.0.0.1 port, shared by the tests of one class.</summary>
public sealed class IdentityServiceHost : IAsyncLifetime
{
    public const string ApiKey = "app-tests-key";
    public const string ProjectId = "usdtseller-local";

    private readonly string _dataDirectory = TestFolders.Create();
    private WebApplication? _app;

    /// <summary>"127.0.0.1:port", the form the kit's emulator-host option takes.</summary>
    public string EmulatorHost { get; private set; } = "";

    public IdentityOperator Operator => App.Services.GetRequiredService<IdentityOperator>();

    /// <summary>The service's clock, which stamps its tokens; a harness may steer it to its own server time.</summary>
    public SteerableTime Time { get; } = new();

    private WebApplication App => _app ?? throw new InvalidOperationException("The identity service has not started.");

    public async Task InitializeAsync()
    {
        var (app, baseAddress) = await IdentityServiceTestHost.StartAsync(
            new IdentityServiceOptions
            {
                DataDirectory = _dataDirectory, ApiKey = ApiKey, ProjectId = ProjectId, PasswordHashIterations = TestPasswordHash.Iterations, Time = Time,
            },
            builder => builder.Logging.ClearProviders());
        _app = app;
        EmulatorHost = new Uri(baseAddress).Authority;
    }

    public async Task DisposeAsync()
    {
        if (_app is not null)
        {
            await _app.DisposeAsync();
        }

        TestFolders.Delete(_dataDirectory);
    }

    /// <summary>The codes of the reset links mailed to the address and not yet used, oldest first.</summary>
    public async Task<IReadOnlyList<string>> PendingResetCodesAsync(string email)
    {
        using var http = new HttpClient();
        var listing = await http.GetFromJsonAsync<JsonElement>($"http://{EmulatorHost}/emulator/v1/projects/{ProjectId}/oobCodes");
        return [.. listing.GetProperty("oobCodes").EnumerateArray()
            .Where(c => c.GetProperty("requestType").GetString() == "PASSWORD_RESET" && c.GetProperty("email").GetString() == email)
            .Select(c => c.GetProperty("oobCode").GetString()!)];
    }

    /// <summary>Opens the newest verification link mailed to the address, as the user would in the mail program.</summary>
    public async Task VerifyAsync(string email) => Assert.True(await Operator.ApplyLatestVerificationLinkAsync(email));
}
