using System.Net;
using Backend.Settings;

namespace Backend.Auth;

/// <summary>
/// Unsigned emulator tokens let anyone sign in as anyone, so the switch that accepts them refuses to start the
/// service anywhere but a developer's own machine: the Development environment, listening on loopback alone.
/// </summary>
internal static class EmulatorTokenGuard
{
    public static void Check(BackendSettings settings, WebApplicationBuilder builder)
    {
        if (!settings.AcceptEmulatorTokens)
        {
            return;
        }
        if (!builder.Environment.IsDevelopment())
        {
            throw new InvalidSettingException(
                "Identity:AcceptEmulatorTokens=true accepts unsigned tokens, with which anyone can sign in as anyone; it is refused "
                + $"outside the Development environment (this is \"{builder.Environment.EnvironmentName}\").");
        }
        foreach (var address in ListenAddresses(builder))
        {
            if (!IsLoopback(address))
            {
                throw new InvalidSettingException(
                    "Identity:AcceptEmulatorTokens=true accepts unsigned tokens, with which anyone can sign in as anyone; it is refused "
                    + $"on an address other machines can reach ({address}). Listen on 127.0.0.1 or localhost alone.");
            }
        }
    }

    /// <summary>Every address the server is configured to listen on; none configured is ASP.NET Core's localhost default.</summary>
    private static IEnumerable<string> ListenAddresses(WebApplicationBuilder builder)
    {
        var urls = builder.WebHost.GetSetting(WebHostDefaults.ServerUrlsKey);
        foreach (var url in (urls ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            yield return url;
        }
        if (string.IsNullOrWhiteSpace(urls))
        {
            // Ports without a host listen on every interface.
            foreach (var key in new[] { WebHostDefaults.HttpPortsKey, WebHostDefaults.HttpsPortsKey })
            {
                if (builder.WebHost.GetSetting(key) is { Length: > 0 } ports)
                {
                    yield return $"*:{ports}";
                }
            }
        }
        foreach (var endpoint in builder.Configuration.GetSection("Kestrel:Endpoints").GetChildren())
        {
            yield return endpoint["Url"] ?? endpoint.Key;
        }
    }

    private static bool IsLoopback(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            return false;
        }
        var host = uri.Host.Trim('[', ']');
        return string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase)
            || (IPAddress.TryParse(host, out var ip) && IPAddress.IsLoopback(ip));
    }
}
