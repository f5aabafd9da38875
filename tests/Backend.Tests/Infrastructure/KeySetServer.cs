/*
 * Runs a small web server that hands out one fixed JSON document at /keys.json. StartAsync builds
 * the route first and the KeySetServer last, so the two share a Counter: the route handler counts
 * in it and obeys it, while the test reads Fetches and sets Failing through the properties.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Backend.Tests.Infrastructure;

/// <summary>
/// Publishes a key set on loopback, as an identity service publishes its signing keys; it counts the
/// fetches and can be told to fail them, as a key server that is down does.
/// </summary>
public sealed class KeySetServer : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly Counter counter;

    private KeySetServer(WebApplication app, string url, Counter counter)
    {
        this.app = app;
        this.counter = counter;
        Url = url;
    }

    public string Url { get; }

    public int Fetches => counter.Fetches;

    public bool Failing
    {
        get => counter.Failing;
        set => counter.Failing = value;
    }

    public static async Task<KeySetServer> StartAsync(string json)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system choose a free port, so servers running side by side do not
        // collide; the real address is known only after StartAsync.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        var counter = new Counter();
        app.MapGet("/keys.json", (HttpResponse response) =>
        {
            // Counted before the failure check, so refused fetches count too, and atomically,
            // because requests can overlap.
            Interlocked.Increment(ref counter.Fetches);
            if (counter.Failing)
            {
                return Results.StatusCode(StatusCodes.Status503ServiceUnavailable);
            }
            response.Headers.CacheControl = "public, max-age=3600";
            return Results.Text(json, "application/json");
        });
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new KeySetServer(app, address.TrimEnd('/') + "/keys.json", counter);
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }

    private sealed class Counter
    {
        public int Fetches;
        /// <summary>
        /// Volatile because a test sets it while request threads read it.
        /// </summary>
        public volatile bool Failing;
    }
}
