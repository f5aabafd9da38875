using Backend.Accounts;
using Backend.Auth;
using Backend.Json;
using Backend.Storage;
using Backend.Validation;
using Microsoft.AspNetCore.Http.HttpResults;

namespace Backend.Selling;

/// <summary>The seller's floor price: the selling worker sells nothing for the account while the rate is below it.</summary>
internal static class FloorPriceApi
{
    public static RouteGroupBuilder MapFloorPrice(this RouteGroupBuilder group)
    {
        group.MapPost("/setMinRate", SetAsync);
        return group;
    }

    /// <summary>"minRate" empty or absent clears the floor, so any rate will do again.</summary>
    private static async Task<Results<Ok<MessageReply>, BadRequest<ErrorReply>>> SetAsync(
        UserRequest request, IAccountStore store, CancellationToken ct)
    {
        decimal? floor = null;
        if (request.Field("minRate") is { } text && !string.IsNullOrWhiteSpace(text))
        {
            if (!FloorPriceRule.TryParse(text, out var parsed))
            {
                return Refusal.Because(FloorPriceRule.Refusal);
            }
            floor = Money.Normalize(parsed);
        }
        var refusal = await store.WriteAsync(async s =>
        {
            if (await AccountState.LockAsync(s, request.AccountId) is null)
            {
                return Refusal.NoAccount;
            }
            await s.ExecuteAsync("UPDATE accounts SET min_rate = @floor WHERE id = @id", ("@floor", floor), ("@id", request.AccountId));
            return null;
        }, ct);
        return Refusal.OrDone(refusal, floor is { } f ? $"Selling only at or above {Money.Text(f)} INR per USDT" : "Selling at any rate");
    }
}
