/*
 * Adds, removes and enables the UPI ids of the requesting account. Each handler checks the field
 * first, then, inside one store write, locks the account and returns a refusal text, or null once
 * the change is made. The ids are rows of upi_ids, while the enabled one is held as text in
 * accounts.enabled_upi, so a removal has to keep the two in step. Adding and removing answer with
 * a message, enabling with the account record.
 */
using Backend.Accounts;
using Backend.Auth;
using Backend.Json;
using Backend.Storage;
using Backend.Validation;
using Microsoft.AspNetCore.Http.HttpResults;

namespace Backend.Upi;

/// <summary>The user's UPI ids: at most 15, no duplicates, at most one enabled as the payout method.</summary>
internal static class UpiApi
{
    public const int MaxUpiIds = 15;

    public static RouteGroupBuilder MapUpiIds(this RouteGroupBuilder group)
    {
        group.MapPost("/addUPIid", AddAsync);
        group.MapPost("/removeUPIid", RemoveAsync);
        group.MapPost("/setEnabledUPIid", SetEnabledAsync);
        return group;
    }

    private static async Task<Results<Ok<MessageReply>, BadRequest<ErrorReply>>> AddAsync(
        UserRequest request, IAccountStore store, CancellationToken ct)
    {
        var upiId = request.Field("UPIid");
        if (!UpiIdRule.IsValid(upiId))
        {
            return Refusal.Because("Enter a UPI id of the form name@bank.");
        }
        var refusal = await store.WriteAsync(async s =>
        {
            // The lock comes before the ids are read, so two adds for one account run one after
            // the other. Without it both could count 14 ids and insert, leaving 16.
            if (await AccountState.LockAsync(s, request.AccountId) is null)
            {
                return Refusal.NoAccount;
            }
            // The ids themselves are loaded, not just their count, because the duplicate check
            // below compares their text.
            var existing = await s.QueryAsync(
                "SELECT upi_id FROM upi_ids WHERE account_id = @id", r => r.GetString(0), ("@id", request.AccountId));
            if (existing.Count >= MaxUpiIds)
            {
                return $"At most {MaxUpiIds} UPI ids can be added.";
            }
            // Letter case is ignored, so Name@okaxis is refused while name@okaxis is listed. The
            // id cannot be null here, since it passed UpiIdRule.
            if (existing.Contains(upiId!, StringComparer.OrdinalIgnoreCase))
            {
                return "This UPI id is already added.";
            }
            await s.ExecuteAsync(
                "INSERT INTO upi_ids (account_id, upi_id) VALUES (@id, @upi)", ("@id", request.AccountId), ("@upi", upiId));
            return null;
        }, ct);
        return Refusal.OrDone(refusal, "UPI id added");
    }

    private static async Task<Results<Ok<MessageReply>, BadRequest<ErrorReply>>> RemoveAsync(
        UserRequest request, IAccountStore store, CancellationToken ct)
    {
        // Only presence is checked: a malformed id matches no row and is refused by the delete
        // count below.
        if (request.Field("UPIid") is not { } upiId)
        {
            return Refusal.Because("The UPI id is missing.");
        }
        var refusal = await store.WriteAsync(async s =>
        {
            if (await AccountState.LockAsync(s, request.AccountId) is not { } account)
            {
                return Refusal.NoAccount;
            }
            var removed = await s.ExecuteAsync(
                "DELETE FROM upi_ids WHERE account_id = @id AND upi_id = @upi", ("@id", request.AccountId), ("@upi", upiId));
            if (removed == 0)
            {
                return "This UPI id is not in your list.";
            }
            // Without this, a removed id would stay enabled as the payout method. Removing any
            // other id leaves the enabled one as it is.
            if (account.EnabledUpi == upiId)
            {
                await s.ExecuteAsync("UPDATE accounts SET enabled_upi = '' WHERE id = @id", ("@id", request.AccountId));
            }
            return null;
        }, ct);
        return Refusal.OrDone(refusal, "UPI id removed");
    }

    private static async Task<Results<Ok<AccountRecord>, BadRequest<ErrorReply>>> SetEnabledAsync(
        UserRequest request, IAccountStore store, RecordCache records, CancellationToken ct)
    {
        if (request.Field("UPIid") is not { } upiId)
        {
            return Refusal.Because("The UPI id is missing.");
        }
        var refusal = await store.WriteAsync(async s =>
        {
            if (await AccountState.LockAsync(s, request.AccountId) is null)
            {
                return Refusal.NoAccount;
            }
            // Yields null when no row matches, so an id has to be in the account's own list before
            // it can be enabled.
            var listed = await s.ScalarAsync(
                "SELECT 1 FROM upi_ids WHERE account_id = @id AND upi_id = @upi", ("@id", request.AccountId), ("@upi", upiId));
            if (listed is null)
            {
                return "This UPI id is not in your list.";
            }
            // The column holds a single id, so enabling one replaces the one enabled before and no
            // separate disabling step is needed.
            await s.ExecuteAsync(
                "UPDATE accounts SET enabled_upi = @upi WHERE id = @id", ("@id", request.AccountId), ("@upi", upiId));
            return null;
        }, ct);
        if (refusal is not null)
        {
            return Refusal.Because(refusal);
        }
        // Read after the write has returned, so that the reply can show the new choice. A null
        // refusal means the lock found the account, which is what the null-forgiving operator
        // relies on.
        return TypedResults.Ok((await records.ReadAsync(store, request.AccountId, ct))!);
    }
}
