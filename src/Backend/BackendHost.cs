using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Backend;

/// <summary>Starts the backend inside another program: the app's local default, tests and benchmarks.</summary>
public static class BackendHost
{
    public static async Task<RunningBackend> StartAsync(BackendHostOptions options, CancellationToken ct = default)
    {
        // Embedded, the backend reads its settings files once: watching them for changes costs a thread for the
        // program's whole life, and the program that hosts it is restarted to change them anyway. It listens on plain
        // HTTP on loopback, so the slim host is enough: no HTTPS or HTTP/3 (QUIC) transport, no IIS integration, and
        // only the console among the log providers, none of which a program hosting it then carries in its memory.
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = ["--hostBuilder:reloadConfigOnChange=false"],
            ContentRootPath = AppContext.BaseDirectory,
            EnvironmentName = options.EnvironmentName,
        });
        // Explicit options win over whatever the environment of the hosting program says.
        var explicitSettings = new Dictionary<string, string?>
        {
            ["DataDirectory"] = options.DataDirectory,
            ["ConnectionStrings:Postgres"] = options.PostgresConnectionString ?? "",
            ["Identity:HostService"] = options.HostIdentityService ? "true" : "false",
            ["Identity:KeySetUrl"] = options.IdentityKeySetUrl ?? "",
            ["Identity:ProjectId"] = options.IdentityProjectId ?? "",
        };
        foreach (var (key, value) in options.Settings)
        {
            explicitSettings[key] = value;
        }
        builder.Configuration.AddInMemoryCollection(explicitSettings);
        builder.WebHost.UseUrls(options.Urls);
        builder.Services.AddSingleton<IHostLifetime, EmbeddedHostLifetime>();
        if (options.Time is { } time)
        {
            builder.Services.AddSingleton(time);
        }
        if (options.LogProvider is { } logProvider)
        {
            builder.Logging.ClearProviders();
            builder.Logging.AddProvider(logProvider);
        }

        var app = BackendApp.Build(builder);
        try
        {
            await app.StartAsync(ct);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new RunningBackend(app, address.TrimEnd('/'));
    }
}
