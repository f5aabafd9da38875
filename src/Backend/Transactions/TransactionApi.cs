using Backend.Json;
using Backend.Settings;
using Backend.Storage;
using Microsoft.AspNetCore.Http.HttpResults;

namespace Backend.Transactions;

/// <summary>The two public reads: where users send USDT, and how many rupees one USDT fetches.</summary>
internal static class TransactionApi
{
    public static RouteGroupBuilder MapTransactions(this RouteGroupBuilder group)
    {
        group.MapGet("/getToWalletAddress", GetDepositAddressAsync);
        group.MapGet("/getExchangeRate", GetExchangeRateAsync);
        return group;
    }

    private static async Task<Results<Ok<string>, JsonHttpResult<ErrorReply>>> GetDepositAddressAsync(
        IAccountStore store, BackendSettings settings, CancellationToken ct) =>
        await store.ReadAsync(s => MarketSettings.DepositAddressAsync(s, settings), ct) is { } address
            ? TypedResults.Ok(address)
            : Unavailable("The deposit address has not been set yet.");

    private static async Task<Results<Ok<decimal>, JsonHttpResult<ErrorReply>>> GetExchangeRateAsync(
        IAccountStore store, BackendSettings settings, CancellationToken ct) =>
        await store.ReadAsync(s => MarketSettings.RateAsync(s, settings), ct) is { } rate
            ? TypedResults.Ok(Accounts.Money.Normalize(rate))
            : Unavailable("The exchange rate has not been set yet.");

    private static JsonHttpResult<ErrorReply> Unavailable(string reason) =>
        TypedResults.Json(new ErrorReply(reason), BackendJsonContext.Default.ErrorReply, statusCode: StatusCodes.Status503ServiceUnavailable);
}
