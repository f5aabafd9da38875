/*
 * Stores the address an account sends USDT from and answers with the account record. The address
 * is checked for form first, then, under the account's lock, against the deposit address and the
 * wallets of other accounts. A clash can show up in the query or as a StoreConflictException from
 * the write, and both end in the same InUse reply.
 */
using Backend.Accounts;
using Backend.Auth;
using Backend.Json;
using Backend.Settings;
using Backend.Storage;
using Backend.Transactions;
using Backend.Validation;
using Microsoft.AspNetCore.Http.HttpResults;

namespace Backend.Wallet;

/// <summary>
/// The wallet the user sends USDT from. Deposits are credited by their sending address, so one address
/// belongs to at most one account.
/// </summary>
internal static class SendingWalletApi
{
    // The owner of a wallet another account registered first can only prove it to a person.
    public const string InUse =
        "This wallet address is in use by another account. If it is your wallet, contact support to have it released.";

    public static RouteGroupBuilder MapSendingWallet(this RouteGroupBuilder group)
    {
        group.MapPost("/setFromAddress", SetAsync);
        return group;
    }

    private static async Task<Results<Ok<AccountRecord>, BadRequest<ErrorReply>>> SetAsync(
        UserRequest request, IAccountStore store, BackendSettings settings, RecordCache records, CancellationToken ct)
    {
        var address = request.Field("address");
        if (!TronAddress.IsValid(address))
        {
            return Refusal.Because("Enter a valid TRON (TRC20) wallet address.");
        }
        string? refusal;
        try
        {
            refusal = await store.WriteAsync(async s =>
            {
                if (await AccountState.LockAsync(s, request.AccountId) is null)
                {
                    return Refusal.NoAccount;
                }
                // While no deposit address is set this compares with null and lets the request
                // through, since a valid address is not null.
                if (address == await MarketSettings.DepositAddressAsync(s, settings))
                {
                    return "That is the deposit address. Enter the wallet you send from.";
                }
                // The account's own row is left out, so sending the same address again succeeds.
                // The lock is on this account only, so another account may still take the address
                // after this query; the catch below answers a conflict reported by the store.
                var owner = await s.ScalarAsync(
                    "SELECT id FROM accounts WHERE from_wallet = @address AND id <> @id", ("@address", address), ("@id", request.AccountId));
                if (owner is not null)
                {
                    return InUse;
                }
                await s.ExecuteAsync(
                    "UPDATE accounts SET from_wallet = @address WHERE id = @id", ("@address", address), ("@id", request.AccountId));
                return null;
            }, ct);
        }
        catch (StoreConflictException)
        {
            // The exception leaves WriteAsync before its result is assigned, so the refusal text
            // is set here.
            refusal = InUse;
        }
        if (refusal is not null)
        {
            return Refusal.Because(refusal);
        }
        return TypedResults.Ok((await records.ReadAsync(store, request.AccountId, ct))!);
    }
}
