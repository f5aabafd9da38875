using System.Net;
using Microsoft.AspNetCore.HttpOverrides;

namespace IdentityService.Http;

/// <summary>
/// Believes X-Forwarded-For and X-Forwarded-Proto only from the proxies named in the configuration, so that
/// behind a reverse proxy each client keeps an address of its own and anywhere else nobody can claim one.
/// </summary>
public static class TrustedProxies
{
    /// <summary>Adds the forwarded-headers step for <paramref name="proxies"/>; with none, forwarded headers are ignored.</summary>
    public static IApplicationBuilder UseTrustedProxies(this IApplicationBuilder app, IReadOnlyCollection<IPAddress> proxies)
    {
        if (proxies.Count == 0)
        {
            return app;
        }

        var options = new ForwardedHeadersOptions
        {
            ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto,
            // Every hop that is a trusted proxy is unwrapped; the first address that is not one is the client.
            ForwardLimit = null,
        };
        options.KnownProxies.Clear();
        options.KnownIPNetworks.Clear();
        foreach (var proxy in proxies)
        {
            options.KnownProxies.Add(proxy);
        }

        return app.UseForwardedHeaders(options);
    }
}
