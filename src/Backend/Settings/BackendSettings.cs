using System.Globalization;

namespace Backend.Settings;

/// <summary>
/// Every setting of the service, read once from the usual configuration (command line, environment,
/// optional appsettings.json). Keys use ':' or, in the environment, '__'.
/// </summary>
internal sealed record BackendSettings
{
    public required string DataDirectory { get; init; }

    /// <summary>ConnectionStrings:Postgres; empty keeps the SQLite file in the data folder.</summary>
    public string? PostgresConnectionString { get; init; }

    /// <summary>Identity:ProjectId; empty takes the in-process identity service's project.</summary>
    public string? IdentityProjectId { get; init; }

    /// <summary>Identity:KeySetUrl; empty uses the in-process identity service's keys.</summary>
    public string? IdentityKeySetUrl { get; init; }

    /// <summary>Identity:AcceptEmulatorTokens; development only.</summary>
    public bool AcceptEmulatorTokens { get; init; }

    /// <summary>Identity:HostService; maps the local identity service into this host.</summary>
    public bool HostIdentityService { get; init; } = true;

    /// <summary>Identity:ApiKey; the local identity service's API key, when it is hosted here.</summary>
    public string? IdentityApiKey { get; init; }

    public TimeSpan SellInterval { get; init; } = TimeSpan.FromMinutes(1);

    public decimal SellStep { get; init; } = 10m;

    public TimeSpan WithdrawalDelay { get; init; } = TimeSpan.FromSeconds(30);

    public bool WorkersEnabled { get; init; } = true;

    public TimeSpan WorkerPollInterval { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>Exchange:Rate; the rate until an operator sets one.</summary>
    public decimal? DefaultExchangeRate { get; init; }

    /// <summary>Deposit:Address; the deposit address until an operator sets one.</summary>
    public string? DefaultDepositAddress { get; init; }

    /// <summary>Diagnostics:EchoEndpoint; maps a form endpoint that does nothing, the benchmark's baseline.</summary>
    public bool EchoEndpoint { get; init; }

    public string SqlitePath => Path.Combine(DataDirectory, "backend.db");

    public static BackendSettings From(IConfiguration config) => new()
    {
        DataDirectory = NonEmpty(config["DataDirectory"]) ?? NonEmpty(config["USDTSELLER_DATA_DIR"]) ?? DefaultDataDirectory(),
        PostgresConnectionString = NonEmpty(config.GetConnectionString("Postgres")),
        IdentityProjectId = NonEmpty(config["Identity:ProjectId"]),
        IdentityKeySetUrl = NonEmpty(config["Identity:KeySetUrl"]),
        AcceptEmulatorTokens = config.GetValue("Identity:AcceptEmulatorTokens", false),
        HostIdentityService = config.GetValue("Identity:HostService", true),
        IdentityApiKey = NonEmpty(config["Identity:ApiKey"]),
        SellInterval = config.GetValue("Selling:Interval", TimeSpan.FromMinutes(1)),
        SellStep = Decimal(config["Selling:Step"]) ?? 10m,
        WithdrawalDelay = config.GetValue("Withdrawals:CompletionDelay", TimeSpan.FromSeconds(30)),
        WorkersEnabled = config.GetValue("Workers:Enabled", true),
        WorkerPollInterval = config.GetValue("Workers:PollInterval", TimeSpan.FromSeconds(5)),
        DefaultExchangeRate = Decimal(config["Exchange:Rate"]),
        DefaultDepositAddress = NonEmpty(config["Deposit:Address"]),
        EchoEndpoint = config.GetValue("Diagnostics:EchoEndpoint", false),
    };

    private static string DefaultDataDirectory() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "UsdtSeller");

    private static string? NonEmpty(string? value) => string.IsNullOrWhiteSpace(value) ? null : value;

    private static decimal? Decimal(string? value) =>
        NonEmpty(value) is { } text ? decimal.Parse(text, NumberStyles.Number, CultureInfo.InvariantCulture) : null;
}
