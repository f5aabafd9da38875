using System.Diagnostics;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace App.Bench;

/// <summary>
/// The refresh cycle's anchor: a bare HttpClient GET on loopback to a Kestrel endpoint that answers "ok", the least
/// one backend read can cost. Timed in the same run as the cycles, on settled code as they are: as many requests run
/// first as the settled cycles' reads.
/// </summary>
internal static class RequestAnchor
{
    private const int SettleRequests = 20_000;

    public static async Task<List<double>> MeasureAsync(int requests)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        await using var web = builder.Build();
        web.MapGet("/", () => "ok");
        await web.StartAsync();
        var address = web.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();

        using var http = new HttpClient { BaseAddress = new Uri(address) };
        for (var i = 0; i < SettleRequests; i++)
        {
            await http.GetStringAsync("/");
        }

        var times = new List<double>(requests);
        for (var i = 0; i < requests; i++)
        {
            var watch = Stopwatch.StartNew();
            await http.GetStringAsync("/");
            times.Add(watch.Elapsed.TotalMilliseconds);
        }

        await web.StopAsync();
        return times;
    }
}
