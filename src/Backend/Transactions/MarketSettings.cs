/*
 * Keeps two values as text rows of the settings table, each falling back to its configured default
 * while its row is absent. Getters and setters run on the caller's session, so a change commits or
 * rolls back with that session's transaction.
 */
using System.Globalization;
using Backend.Settings;
using Backend.Storage;

namespace Backend.Transactions;

/// <summary>The exchange rate and the deposit address: set by the operator, else taken from the settings.</summary>
internal static class MarketSettings
{
    private const string RateKey = "exchange_rate";
    private const string DepositAddressKey = "deposit_address";

    /// <summary>
    /// Written and parsed with the invariant culture, so 91.5 is stored as "91.5" and reads back
    /// equal under any server locale.
    /// </summary>
    public static async Task<decimal?> RateAsync(StoreSession session, BackendSettings settings) =>
        await ReadAsync(session, RateKey) is { } text
            ? decimal.Parse(text, NumberStyles.Number, CultureInfo.InvariantCulture)
            : settings.DefaultExchangeRate;

    public static async Task<string?> DepositAddressAsync(StoreSession session, BackendSettings settings) =>
        await ReadAsync(session, DepositAddressKey) ?? settings.DefaultDepositAddress;

    public static Task SetRateAsync(StoreSession session, decimal rate) =>
        WriteAsync(session, RateKey, rate.ToString(CultureInfo.InvariantCulture));

    public static Task SetDepositAddressAsync(StoreSession session, string address) => WriteAsync(session, DepositAddressKey, address);

    private static async Task<string?> ReadAsync(StoreSession session, string key) =>
        (string?)await session.ScalarAsync("SELECT value FROM settings WHERE key = @k", ("@k", key));

    /// <summary>
    /// Relies on key being the primary key: the first write inserts, a later one replaces the
    /// value.
    /// </summary>
    private static Task<int> WriteAsync(StoreSession session, string key, string value) =>
        session.ExecuteAsync(
            "INSERT INTO settings (key, value) VALUES (@k, @v) ON CONFLICT (key) DO UPDATE SET value = excluded.value",
            ("@k", key), ("@v", value));
}
