/*
 * Runs one operator command from the program's arguments and turns its result into an exit code.
 * The options are parsed first, then the settings are read, the store is opened and migrated, and
 * a BackendOperator does the work. The outcome goes to the output writer and refusals to the error
 * writer. The code is 0 when done, 1 when the command was refused, and 2 for unusable options,
 * values or settings.
 */
using System.Globalization;
using Backend.Identity;
using Backend.Settings;
using Backend.Storage;

namespace Backend.Operator;

/// <summary>
/// The program's operator commands, run against the configured database (the same settings as the
/// service): deposit, freeze, unfreeze, rate, deposit-address, account, verify-latest, release-wallet.
/// </summary>
internal static class OperatorCommandLine
{
    /// <summary>
    /// Keep in step with the switch in RunCommandAsync: a name listed here without a case there
    /// would run as verify-latest.
    /// </summary>
    private static readonly string[] Commands = ["deposit", "freeze", "unfreeze", "rate", "deposit-address", "account", "verify-latest", "release-wallet"];

    public const string Usage = """
        usage: UsdtSeller.Backend [command] [options]   (no command: run the service)
          deposit --email E --amount A --from ADDRESS   credit a deposit from the registered wallet
          freeze --email E --amount A                   freeze part of a balance
          unfreeze --email E --amount A                 release frozen USDT
          rate --set R                                  set the rate, INR per USDT
          deposit-address --set ADDRESS                 set the address users deposit to
          account --email E                             describe an account
          release-wallet --address ADDRESS              free a sending wallet held by an account (logged)
          verify-latest --email E                       apply the latest verification link (local identity service)
        """;

    /// <summary>
    /// The match is exact and case-sensitive; with no arguments it is false, and the program
    /// serves.
    /// </summary>
    public static bool IsCommand(string[] args) => args.Length > 0 && Commands.Contains(args[0]);

    public static Task<int> RunAsync(string[] args)
    {
        // The settings file is looked up beside the program, not in the working directory.
        // Environment variables are added last, so they override it.
        var config = new ConfigurationBuilder()
            .SetBasePath(AppContext.BaseDirectory)
            .AddJsonFile("appsettings.json", optional: true)
            .AddEnvironmentVariables()
            .Build();
        return RunAsync(args, config, Console.Out, Console.Error);
    }

    /// <summary>
    /// Needs at least the command name in args, because skipping the first element of an empty
    /// array throws; callers check IsCommand first.
    /// </summary>
    public static async Task<int> RunAsync(string[] args, IConfiguration config, TextWriter output, TextWriter error)
    {
        var options = ParseOptions(args.AsSpan(1));
        if (options is null)
        {
            error.WriteLine(Usage);
            return 2;
        }
        BackendSettings settings;
        try
        {
            settings = BackendSettings.From(config);
        }
        catch (InvalidSettingException ex)
        {
            error.WriteLine(ex.Message);
            return 2;
        }
        var services = new ServiceCollection();
        // What a command logs (such as a released wallet) goes to standard error beside its refusals.
        services.AddLogging(logging => logging.AddConsole(o => o.LogToStandardErrorThreshold = LogLevel.Trace).SetMinimumLevel(LogLevel.Warning));
        services.AddHostedIdentity(settings);
        await using var provider = services.BuildServiceProvider();
        await using var store = StorageServices.Open(settings);
        // Runs before the command, so that it finds the current schema even when the service has
        // not yet started on this database.
        await store.MigrateAsync(CancellationToken.None);
        var op = new BackendOperator(store, settings, TimeProvider.System, provider);
        // The input refusal derives from the general one, so it has to be caught first to get its
        // own exit code. KeyNotFoundException is how Get reports a missing option, hence the usage
        // text after it.
        try
        {
            output.WriteLine(await RunCommandAsync(op, args[0], options));
            return 0;
        }
        catch (OperatorInputRefusedException ex)
        {
            error.WriteLine(ex.Message);
            return 2;
        }
        catch (OperatorRefusedException ex)
        {
            error.WriteLine(ex.Message);
            return 1;
        }
        catch (KeyNotFoundException ex)
        {
            error.WriteLine(ex.Message);
            error.WriteLine(Usage);
            return 2;
        }
    }

    private static async Task<string> RunCommandAsync(BackendOperator op, string command, Dictionary<string, string> o)
    {
        switch (command)
        {
            case "deposit":
                return await op.CreditDepositAsync(Get(o, "email"), Amount(o, "amount"), Get(o, "from"));
            case "freeze":
                await op.FreezeAsync(Get(o, "email"), Amount(o, "amount"));
                // Repeats the amount as typed, not the parsed number, so 10.50 is answered as
                // 10.50.
                return $"Froze {Get(o, "amount")} USDT of {Get(o, "email")}.";
            case "unfreeze":
                await op.UnfreezeAsync(Get(o, "email"), Amount(o, "amount"));
                return $"Unfroze {Get(o, "amount")} USDT of {Get(o, "email")}.";
            case "rate":
                await op.SetExchangeRateAsync(Amount(o, "set"));
                return $"Exchange rate set to {Get(o, "set")} INR per USDT.";
            case "deposit-address":
                await op.SetDepositAddressAsync(Get(o, "set"));
                return $"Deposit address set to {Get(o, "set")}.";
            case "release-wallet":
                return await op.ReleaseSendingWalletAsync(Get(o, "address"));
            case "account":
                return await op.DescribeAccountAsync(Get(o, "email"));
            default:
                // Reached by verify-latest, the one listed command without a case of its own.
                return await op.ApplyLatestVerificationLinkAsync(Get(o, "email"))
                    ? $"Applied the latest verification link of {Get(o, "email")}."
                    : throw new OperatorRefusedException($"No verification link is pending for {Get(o, "email")}.");
        }
    }

    /// <summary>
    /// Reads name and value pairs, and gives null when a name lacks its dashes or its value:
    /// "--email" alone fails because index 1 is past the end. No options at all give an empty
    /// dictionary, so Get names the missing one later.
    /// </summary>
    private static Dictionary<string, string>? ParseOptions(ReadOnlySpan<string> args)
    {
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Length; i += 2)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal) || i + 1 >= args.Length)
            {
                return null;
            }
            // Stored without the two dashes; a repeated option keeps its last value, and names no
            // command asks for are ignored.
            options[args[i][2..]] = args[i + 1];
        }
        return options;
    }

    private static string Get(Dictionary<string, string> options, string name) =>
        options.TryGetValue(name, out var value) ? value : throw new KeyNotFoundException($"--{name} is required.");

    /// <summary>
    /// Checks only that the text is a number; the permitted range is left to BackendOperator.
    /// </summary>
    private static decimal Amount(Dictionary<string, string> options, string name) =>
        Accounts.Money.TryParse(Get(options, name), out var amount)
            ? amount
            : throw new OperatorInputRefusedException($"--{name} must be a number such as 100 or 88.5.");
}
