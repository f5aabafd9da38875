using IdentityService;
using Microsoft.AspNetCore.Builder;
using IdentityService.Http;
using Microsoft.AspNetCore.Hosting;

namespace TestSupport;

/// <summary>Starts the identity service alone in a slim web host on a free loopback port, for tests of its clients.</summary>
public static class IdentityServiceTestHost
{
    /// <summary>Builds and starts the host; the base address is <c>http://127.0.0.1:&lt;port&gt;</c>. Dispose the app to stop it.</summary>
    public static Task<(WebApplication App, string BaseAddress)> StartAsync(IdentityServiceOptions options) =>
        StartAsync(options, configure: null);

    /// <summary>
    /// As <see cref="StartAsync(IdentityServiceOptions)"/>, letting the caller adjust the builder first (logging, say).
    /// The service signs with the <see cref="SharedSigningKey"/> unless <paramref name="makesItsOwnKey"/>, for a test
    /// of the key the service makes.
    /// </summary>
    public static async Task<(WebApplication App, string BaseAddress)> StartAsync(
        IdentityServiceOptions options, Action<WebApplicationBuilder>? configure, bool makesItsOwnKey = false)
    {
        if (!makesItsOwnKey)
        {
            SharedSigningKey.PlaceIn(options.DataDirectory);
        }

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Services.AddIdentityService(options);
        configure?.Invoke(builder);
        var app = builder.Build();
        try
        {
            app.UseTrustedProxies(options.TrustedProxies);
            app.MapIdentityService();
            await app.StartAsync();
            return (app, app.Urls.Single().TrimEnd('/'));
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
    }
}
