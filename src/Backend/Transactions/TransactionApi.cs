/*
 * Maps three public GET routes onto a group, each of which reads through ReadCache. The address
 * and rate handlers ask MarketSettings for their value and turn a null into a 503 reply, while the
 * history handler checks its query text and leaves the choice of points to
 * RateHistory.LastHoursAsync. Nothing here writes to the store.
 */
using Backend.Json;
using Backend.Settings;
using Backend.Storage;
using Microsoft.AspNetCore.Http.HttpResults;

namespace Backend.Transactions;

/// <summary>The public reads: where users send USDT, how many rupees one USDT fetches, and what it fetched lately.</summary>
internal static class TransactionApi
{
    public static RouteGroupBuilder MapTransactions(this RouteGroupBuilder group)
    {
        group.MapGet("/getToWalletAddress", GetDepositAddressAsync);
        group.MapGet("/getExchangeRate", GetExchangeRateAsync);
        group.MapGet("/getRateHistory", GetRateHistoryAsync);
        return group;
    }

    private static async Task<Results<Ok<string>, JsonHttpResult<ErrorReply>>> GetDepositAddressAsync(
        ReadCache reads, BackendSettings settings, CancellationToken ct) =>
        await reads.ReadAsync("deposit-address", s => MarketSettings.DepositAddressAsync(s, settings), ct) is { } address
            ? TypedResults.Ok(address)
            : Unavailable("The deposit address has not been set yet.");

    private static async Task<Results<Ok<decimal>, JsonHttpResult<ErrorReply>>> GetExchangeRateAsync(
        ReadCache reads, BackendSettings settings, CancellationToken ct) =>
        await reads.ReadAsync("exchange-rate", s => MarketSettings.RateAsync(s, settings), ct) is { } rate
            ? TypedResults.Ok(Accounts.Money.Normalize(rate))
            : Unavailable("The exchange rate has not been set yet.");

    // Hours outside 1..720 are refused rather than quietly changed, so a caller sees its mistake.
    private static async Task<Results<Ok<List<RatePoint>>, BadRequest<ErrorReply>>> GetRateHistoryAsync(
        string? hours, ReadCache reads, TimeProvider time, CancellationToken ct)
    {
        var span = 24;
        // An absent parameter skips both checks and keeps 24. NumberStyles.None admits digits
        // alone, so "-1", "+5" and " 24" fail to parse, while "0" and "721" parse and then fail
        // the range.
        if (hours is not null && (!int.TryParse(hours, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out span)
            || span is < 1 or > RateHistory.MaxHours))
        {
            return Refusal.Because($"hours must be a whole number from 1 to {RateHistory.MaxHours}.");
        }

        // Read once, because LastHoursAsync derives both ends of the window from it: with a span
        // of 24, the start lies 86,400,000 ms before this instant.
        var now = time.GetUtcNow();
        return TypedResults.Ok(await RateHistory.LastHoursAsync(reads, span, now, ct));
    }

    private static JsonHttpResult<ErrorReply> Unavailable(string reason) =>
        TypedResults.Json(new ErrorReply(reason), BackendJsonContext.Default.ErrorReply, statusCode: StatusCodes.Status503ServiceUnavailable);
}
