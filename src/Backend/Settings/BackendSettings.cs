using System.Globalization;
using System.Net;

namespace Backend.Settings;

/// <summary>
/// Every setting of the service, read once from the usual configuration (command line, environment,
/// optional appsettings.json). Keys use ':' or, in the environment, '__'.
/// </summary>
internal sealed record BackendSettings
{
    public const decimal MaxExchangeRate = Accounts.Money.MaxRate;

    public const decimal MaxSellStep = Accounts.Money.MaxUsdt;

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

    /// <summary>Identity:PasswordHashIterations; the hosted identity service's work factor, lowered only by tests.</summary>
    public int? IdentityPasswordHashIterations { get; init; }

    /// <summary>Network:TrustedProxies; the reverse proxies whose X-Forwarded-For is believed, separated by commas. None by default.</summary>
    public IReadOnlyList<IPAddress> TrustedProxies { get; init; } = [];

    public TimeSpan SellInterval { get; init; } = TimeSpan.FromMinutes(1);

    public decimal SellStep { get; init; } = 10m;

    public TimeSpan WithdrawalDelay { get; init; } = TimeSpan.FromSeconds(30);

    public bool WorkersEnabled { get; init; } = true;

    /// <summary>Workers:RetryInterval; how soon work left due by a pass that did none of it (a failing step, no rate) is tried again.</summary>
    public TimeSpan WorkerRetryInterval { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>Workers:LongestSleep; the worker looks again at least this often even when nothing wakes it.</summary>
    public TimeSpan WorkerLongestSleep { get; init; } = TimeSpan.FromMinutes(10);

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
        IdentityPasswordHashIterations = config.GetValue<int?>("Identity:PasswordHashIterations"),
        TrustedProxies = Addresses(config["Network:TrustedProxies"]),
        SellInterval = config.GetValue("Selling:Interval", TimeSpan.FromMinutes(1)),
        SellStep = Positive(config, "Selling:Step", MaxSellStep, "10") ?? 10m,
        WithdrawalDelay = config.GetValue("Withdrawals:CompletionDelay", TimeSpan.FromSeconds(30)),
        WorkersEnabled = config.GetValue("Workers:Enabled", true),
        WorkerRetryInterval = config.GetValue("Workers:RetryInterval", TimeSpan.FromSeconds(5)),
        WorkerLongestSleep = config.GetValue("Workers:LongestSleep", TimeSpan.FromMinutes(10)),
        DefaultExchangeRate = Positive(config, "Exchange:Rate", MaxExchangeRate, "88.5"),
        DefaultDepositAddress = NonEmpty(config["Deposit:Address"]),
        EchoEndpoint = config.GetValue("Diagnostics:EchoEndpoint", false),
    };

    private static string DefaultDataDirectory() =>
        Path.Combine(UsdtSeller.Platform.UserFolders.LocalApplicationData(), "UsdtSeller");

    private static IPAddress[] Addresses(string? text) =>
        (text ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(part => IPAddress.TryParse(part, out var address)
                ? address
                : throw new InvalidSettingException($"Network:TrustedProxies must list IP addresses separated by commas; \"{part}\" is not one."))
            .ToArray();

    private static string? NonEmpty(string? value) => string.IsNullOrWhiteSpace(value) ? null : value;

    /// <summary>
    /// A rate of 0 would sell USDT for nothing and a negative step would add USDT at every sale, so a
    /// value outside (0, max] stops the service at start instead of reaching a selling pass. Group
    /// separators are refused: "88,5" would otherwise read as 885.
    /// </summary>
    private static decimal? Positive(IConfiguration config, string key, decimal max, string example)
    {
        if (NonEmpty(config[key]) is not { } text)
        {
            return null;
        }
        const NumberStyles PlainDecimal = NumberStyles.AllowDecimalPoint | NumberStyles.AllowLeadingSign;
        if (!decimal.TryParse(text, PlainDecimal, CultureInfo.InvariantCulture, out var value) || value <= 0 || value > max)
        {
            throw new InvalidSettingException(
                $"{key} must be a number above 0 and at most {max.ToString(CultureInfo.InvariantCulture)}, such as {example}; it is \"{text}\".");
        }
        return value;
    }
}
