/*
 * Answers two account requests: one returns the caller's whole record, the other deletes transfers
 * from its history. Reads go through the record cache, while changes run in the store's write
 * call. Clearing locks the account first, which raises its version, so a record remembered from
 * before is loaded again on a later read.
 */
using System.Globalization;
using Backend.Auth;
using Backend.Json;
using Backend.Storage;
using Microsoft.AspNetCore.Http.HttpResults;

namespace Backend.Accounts;

/// <summary>The whole record (created on a verified user's first request) and clearing the history.</summary>
internal static class AccountsApi
{
    public static RouteGroupBuilder MapAccounts(this RouteGroupBuilder group)
    {
        group.MapPost("/data", GetDataAsync).WithMetadata(AllowUnverifiedEmail.Instance);
        group.MapPost("/clearTransfers", ClearTransfersAsync);
        return group;
    }

    private static async Task<Ok<AccountRecord>> GetDataAsync(
        UserRequest request, IAccountStore store, RecordCache records, TimeProvider time, CancellationToken ct)
    {
        var record = await records.ReadAsync(store, request.AccountId, ct);
        // A missing account or a differing e-mail costs one write and a second read; a matching
        // record is returned without any write.
        if (record is null || record.Email != request.Email)
        {
            await store.WriteAsync(s => AccountQueries.EnsureAsync(s, request.AccountId, request.Email, time.GetUtcNow()), ct);
            record = await records.ReadAsync(store, request.AccountId, ct);
        }
        return TypedResults.Ok(record!);
    }

    private static async Task<Results<Ok<MessageReply>, BadRequest<ErrorReply>>> ClearTransfersAsync(
        UserRequest request, IAccountStore store, CancellationToken ct)
    {
        // "upTo" (a statement page's "newest") keeps every transfer that came after the statement was read.
        var upTo = long.MaxValue;
        // Without the field the limit stays at long.MaxValue and the whole history goes.
        // NumberStyles.None takes digits only, so "42" deletes entries up to seq 42 and keeps 43,
        // while "-1" or " 42" is refused.
        if (request.Field("upTo") is { } mark
            && !long.TryParse(mark, NumberStyles.None, CultureInfo.InvariantCulture, out upTo))
        {
            return Refusal.Because("The transfers to clear are not marked as this service marks them.");
        }
        var found = await store.WriteAsync(async s =>
        {
            // Null means no account row matched, so nothing is deleted and the caller gets the
            // NoAccount refusal.
            if (await AccountState.LockAsync(s, request.AccountId) is null)
            {
                return false;
            }
            await s.ExecuteAsync(
                "DELETE FROM transfers WHERE account_id = @id AND seq <= @upTo", ("@id", request.AccountId), ("@upTo", upTo));
            return true;
        }, ct);
        return found ? TypedResults.Ok(new MessageReply("History cleared")) : Refusal.Because(Refusal.NoAccount);
    }
}
