namespace Backend;

/// <summary>How <see cref="BackendHost"/> starts the service inside another program.</summary>
public sealed class BackendHostOptions
{
    public required string DataDirectory { get; init; }

    /// <summary>Where to listen; port 0 picks a free port.</summary>
    public string Urls { get; init; } = "http://127.0.0.1:0";

    /// <summary>Null or empty keeps the SQLite file in the data folder.</summary>
    public string? PostgresConnectionString { get; init; }

    /// <summary>Maps the local identity service into the same host.</summary>
    public bool HostIdentityService { get; init; } = true;

    /// <summary>Null uses the keys of the identity service in this process.</summary>
    public string? IdentityKeySetUrl { get; init; }

    /// <summary>Null takes the in-process identity service's project.</summary>
    public string? IdentityProjectId { get; init; }

    /// <summary>The service's clock; null is the system clock. Tests pass a clock they move by hand.</summary>
    public TimeProvider? Time { get; init; }

    /// <summary>Where the host's log lines go instead of the console; null keeps ASP.NET Core's usual providers.</summary>
    public ILoggerProvider? LogProvider { get; init; }

    /// <summary>The hosting environment, such as "Development"; null takes ASPNETCORE_ENVIRONMENT's, Production by default.</summary>
    public string? EnvironmentName { get; init; }

    /// <summary>Further configuration keys, such as "Selling:Step" or "Workers:Enabled".</summary>
    public IDictionary<string, string?> Settings { get; init; } = new Dictionary<string, string?>();
}
