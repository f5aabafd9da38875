namespace Identity.Protocol;

// The two address forms of the protocol: the hosted service over HTTPS, or the emulator form where the
// host name moves into the path of a plain-HTTP address. Plain HTTP is only ever allowed to loopback.
internal sealed class IdentityEndpoints
{
    private const string HostedAccounts = "https://identitytoolkit.googleapis.com/v1/";
    private const string HostedToken = "https://securetoken.googleapis.com/v1/";

    private readonly string _accountsBase;
    private readonly string _tokenBase;
    private readonly string _key;

    private IdentityEndpoints(string accountsBase, string tokenBase, string apiKey)
    {
        _accountsBase = accountsBase;
        _tokenBase = tokenBase;
        _key = Uri.EscapeDataString(apiKey);
    }

    public Uri Accounts(string method) => new($"{_accountsBase}accounts:{method}?key={_key}");

    public Uri Token() => new($"{_tokenBase}token?key={_key}");

    public static DependencyStatus TryCreate(IdentityOptions options, out IdentityEndpoints? endpoints)
    {
        endpoints = null;
        if (string.IsNullOrWhiteSpace(options.ApiKey))
        {
            return DependencyStatus.UnavailableMissingApiKey;
        }
        if (options.EmulatorHost is { } host && string.IsNullOrWhiteSpace(host))
        {
            return DependencyStatus.UnavailableMissingAddress;
        }
        if (string.IsNullOrWhiteSpace(options.DataDirectory)
            || options.Time is null
            || options.RequestTimeout <= TimeSpan.Zero)
        {
            return DependencyStatus.UnavailableInvalid;
        }
        if (options.EmulatorHost is null)
        {
            endpoints = new IdentityEndpoints(HostedAccounts, HostedToken, options.ApiKey);
            return DependencyStatus.Available;
        }
        if (LoopbackRoot(options.EmulatorHost.Trim()) is not { } root)
        {
            return DependencyStatus.UnavailableInvalid;
        }
        endpoints = new IdentityEndpoints(
            $"{root}identitytoolkit.googleapis.com/v1/", $"{root}securetoken.googleapis.com/v1/", options.ApiKey);
        return DependencyStatus.Available;
    }

    // "host:port" and nothing else: a scheme, path, query or user part would change where requests go.
    private static string? LoopbackRoot(string hostAndPort)
    {
        if (hostAndPort.IndexOfAny(['/', '\\', '@', '?', '#']) >= 0
            || !Uri.TryCreate($"http://{hostAndPort}/", UriKind.Absolute, out var root)
            || !root.IsLoopback)
        {
            return null;
        }
        return root.GetLeftPart(UriPartial.Authority) + "/";
    }
}
