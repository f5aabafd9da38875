/*
 * Hosts the identity service inside the test process for the kit to call over HTTP. StartAsync
 * creates a data folder, starts the host with the test's clock and wraps both in an instance that
 * owns them until DisposeAsync.
 */
using IdentityService;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;
using TestSupport;

namespace Identity.Tests.Support;

/// <summary>The real local identity service on a free 127.0.0.1 port, with a clock the test moves.</summary>
internal sealed class LocalIdentityService : IAsyncDisposable
{
    public const string ApiKey = "identity-tests-key";

    private readonly WebApplication _app;
    private readonly string _dataDirectory;

    private LocalIdentityService(WebApplication app, string dataDirectory, string emulatorHost)
    {
        _app = app;
        _dataDirectory = dataDirectory;
        EmulatorHost = emulatorHost;
    }

    /// <summary>"127.0.0.1:port", the form the kit's EmulatorHost option takes.</summary>
    public string EmulatorHost { get; }

    /// <summary>
    /// Changes accounts from the service's side, such as disabling one, without going through the
    /// kit.
    /// </summary>
    public IdentityOperator Operator => _app.Services.GetRequiredService<IdentityOperator>();

    public static async Task<LocalIdentityService> StartAsync(FakeTimeProvider time)
    {
        var dataDirectory = TestDirectory.Create();
        var (app, baseAddress) = await IdentityServiceTestHost.StartAsync(
            new IdentityServiceOptions { DataDirectory = dataDirectory, ApiKey = ApiKey, Time = time, PasswordHashIterations = TestPasswordHash.Iterations },
            builder => builder.Logging.ClearProviders());
        return new LocalIdentityService(app, dataDirectory, new Uri(baseAddress).Authority);
    }

    public async ValueTask DisposeAsync()
    {
        // The service is shut down before its data folder is deleted, so it is not still using the
        // files.
        await _app.DisposeAsync();
        TestDirectory.Delete(_dataDirectory);
    }
}
