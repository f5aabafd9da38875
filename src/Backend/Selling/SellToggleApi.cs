/*
 * Stores the seller's choice in the selling column that SellingCycle filters on, checking and
 * updating the account in one store write that yields a refusal text, or null when done.
 */
using Backend.Accounts;
using Backend.Auth;
using Backend.Json;
using Backend.Storage;
using Microsoft.AspNetCore.Http.HttpResults;

namespace Backend.Selling;

/// <summary>Switches selling on (only with an enabled payout method) or off (always).</summary>
internal static class SellToggleApi
{
    public const string NoPayoutMethod = "Enable a UPI id or a bank account before you start selling.";

    public static RouteGroupBuilder MapSelling(this RouteGroupBuilder group)
    {
        group.MapPost("/SellToggle", ToggleAsync);
        return group;
    }

    private static async Task<Results<Ok<MessageReply>, BadRequest<ErrorReply>>> ToggleAsync(
        UserRequest request, IAccountStore store, CancellationToken ct)
    {
        // A missing field fails the parse too, so it is refused rather than read as off.
        if (!bool.TryParse(request.Field("toggle"), out var on))
        {
            return Refusal.Because("The toggle must be True or False.");
        }
        var refusal = await store.WriteAsync(async s =>
        {
            // Locked before the payout check, so the enabled UPI id read here still holds when the
            // flag is written.
            if (await AccountState.LockAsync(s, request.AccountId) is not { } account)
            {
                return Refusal.NoAccount;
            }
            if (on && await AccountState.EnabledPayoutAsync(s, account.Id, account.EnabledUpi) is null)
            {
                return NoPayoutMethod;
            }
            await s.ExecuteAsync("UPDATE accounts SET selling = @on WHERE id = @id", ("@on", on), ("@id", account.Id));
            // The update leaves last_sold_at alone, so an account last sold longer ago than the
            // interval is due at once.
            if (on)
            {
                s.MakesWorkDue();
            }
            return null;
        }, ct);
        return Refusal.OrDone(refusal, on ? "Selling started" : "Selling stopped");
    }
}
