using App.Shell;
using UsdtSeller.Platform;

namespace App.Session;

/// <summary>
/// The backend's base address (scheme and host, no trailing slash). The build writes it into the assembly as
/// <c>BackendBaseUrl</c>, <c>USDTSELLER_BACKEND_URL</c> overrides it, and the composition may replace it at start-up
/// with the address of a backend it started itself. Chosen inside an <see cref="AmbientScope"/>, the address is that
/// scope's alone.
/// </summary>
public static class BackendAddress
{
    public const string MetadataKey = "BackendBaseUrl";

    public const string EnvironmentVariable = "USDTSELLER_BACKEND_URL";

    private static string? _chosen;

    /// <summary>The address in use: the one given to <see cref="Use"/>, else the configured one (empty when none is).</summary>
    public static string BaseUrl => AmbientScope.Current?.Find<Chosen>()?.Address ?? Volatile.Read(ref _chosen) ?? Trim(Configured);

    /// <summary>The build setting, or its environment variable when that is set.</summary>
    public static string Configured => BuildSetting.Read(MetadataKey, EnvironmentVariable);

    /// <summary>Makes <paramref name="baseUrl"/> the address of every later request.</summary>
    public static void Use(string baseUrl)
    {
        ArgumentNullException.ThrowIfNull(baseUrl);
        var trimmed = Trim(baseUrl);
        if (!Uri.TryCreate(trimmed, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            throw new ArgumentException("The backend address must be an absolute http or https address.", nameof(baseUrl));
        }

        if (AmbientScope.Current is { } scope)
        {
            scope.Get<Chosen>().Address = trimmed;
        }
        else
        {
            Volatile.Write(ref _chosen, trimmed);
        }
    }

    private static string Trim(string address) => address.Trim().TrimEnd('/');

    private sealed class Chosen
    {
        private string? _address;

        public string? Address
        {
            get => Volatile.Read(ref _address);
            set => Volatile.Write(ref _address, value);
        }
    }
}
