/*
 * Adds, enables and removes the signed-in user's rows in the bank_accounts table. Each handler
 * checks its form fields first, then does its database work in one store write that begins by
 * locking the account. The account id comes from the verified token, and every statement is
 * limited to it, so a request reaches only its own user's rows.
 */
using Backend.Accounts;
using Backend.Auth;
using Backend.Json;
using Backend.Storage;
using Backend.Validation;
using Microsoft.AspNetCore.Http.HttpResults;

namespace Backend.Banks;

/// <summary>The user's bank accounts: at most 15, unique by number, at most one enabled.</summary>
internal static class BanksApi
{
    public const int MaxBankAccounts = 15;

    /// <summary>
    /// The group must carry UserRequestFilter: without it the UserRequest is never filled, and
    /// reading a field throws InvalidOperationException.
    /// </summary>
    public static RouteGroupBuilder MapBankAccounts(this RouteGroupBuilder group)
    {
        group.MapPost("/addBank", AddAsync);
        group.MapPost("/setEnabledBankAccount", SetEnabledAsync);
        group.MapPost("/removeBank", RemoveAsync);
        return group;
    }

    private static async Task<Results<Ok<MessageReply>, BadRequest<ErrorReply>>> AddAsync(
        UserRequest request, IAccountStore store, CancellationToken ct)
    {
        var number = request.Field("accountNumber");
        var holder = request.Field("holderName");
        var bank = request.Field("bankName");
        var type = request.Field("accountType");
        var ifsc = request.Field("ifscCode");
        // The conditions are tried in order and the first that fails supplies the message: a
        // request with a bad number and a bad IFSC code hears only about the number. Missing and
        // empty fields both arrive here as null.
        var invalid =
            !BankAccountRules.IsValidAccountNumber(number) ? "The account number must be 9 to 18 digits." :
            !BankAccountRules.IsValidName(holder) ? $"Enter the account holder's name (at most {BankAccountRules.MaxNameLength} characters)." :
            !BankAccountRules.IsValidName(bank) ? $"Enter the bank's name (at most {BankAccountRules.MaxNameLength} characters)." :
            !BankAccountRules.IsValidAccountType(type) ? "The account type must be " + string.Join(" or ", BankAccountRules.AccountTypes) + "." :
            !BankAccountRules.IsValidIfsc(ifsc) ? "Enter an IFSC code of 11 characters, such as SBIN0001234." :
            null;
        if (invalid is not null)
        {
            return Refusal.Because(invalid);
        }
        // The delegate returns the text of a refusal, or null when the row was added. The count,
        // the duplicate check and the insert share this one write, with the lock taken first,
        // because the insert is right only while the list just read still holds.
        var refusal = await store.WriteAsync(async s =>
        {
            if (await AccountState.LockAsync(s, request.AccountId) is null)
            {
                return Refusal.NoAccount;
            }
            var existing = await s.QueryAsync(
                "SELECT account_number FROM bank_accounts WHERE account_id = @id", r => r.GetString(0), ("@id", request.AccountId));
            // With 14 accounts stored a fifteenth is accepted; with 15 the request is refused,
            // even if its number is already in the list.
            if (existing.Count >= MaxBankAccounts)
            {
                return $"At most {MaxBankAccounts} bank accounts can be added.";
            }
            // Numbers are compared as text, so leading zeros count: 0123456789 and 123456789 are
            // two different accounts.
            if (existing.Contains(number!, StringComparer.Ordinal))
            {
                return "This bank account is already added.";
            }
            // A new account starts disabled, so adding one never changes which account is enabled.
            // The IFSC code is stored in upper case, whatever case the user typed.
            await s.ExecuteAsync(
                """
                INSERT INTO bank_accounts (account_id, account_number, holder_name, bank_name, account_type, ifsc_code, enabled)
                VALUES (@id, @number, @holder, @bank, @type, @ifsc, @off)
                """,
                ("@id", request.AccountId), ("@number", number), ("@holder", holder), ("@bank", bank), ("@type", type),
                ("@ifsc", ifsc!.ToUpperInvariant()), ("@off", false));
            return null;
        }, ct);
        return Refusal.OrDone(refusal, "Bank account added");
    }

    /// <summary>Enables the account with this number and disables the others; a number not listed disables them all.</summary>
    private static async Task<Results<Ok<MessageReply>, BadRequest<ErrorReply>>> SetEnabledAsync(
        UserRequest request, IAccountStore store, CancellationToken ct)
    {
        // An empty field counts as missing too. The format is not checked here, since the number
        // is only compared with stored ones.
        if (request.Field("accountNumber") is not { } number)
        {
            return Refusal.Because("The account number is missing.");
        }
        var found = await store.WriteAsync(async s =>
        {
            if (await AccountState.LockAsync(s, request.AccountId) is null)
            {
                return false;
            }
            // One statement sets the flag on all of the user's rows from the same comparison,
            // which keeps at most one enabled: with accounts A and B, sending B turns A off and B
            // on together.
            await s.ExecuteAsync(
                "UPDATE bank_accounts SET enabled = (account_number = @number) WHERE account_id = @id",
                ("@id", request.AccountId), ("@number", number));
            return true;
        }, ct);
        // False means only that the user has no account row to lock.
        return found ? TypedResults.Ok(new MessageReply("Bank account enabled")) : Refusal.Because(Refusal.NoAccount);
    }

    private static async Task<Results<Ok<MessageReply>, BadRequest<ErrorReply>>> RemoveAsync(
        UserRequest request, IAccountStore store, CancellationToken ct)
    {
        if (request.Field("accountNumber") is not { } number)
        {
            return Refusal.Because("The account number is missing.");
        }
        var refusal = await store.WriteAsync(async s =>
        {
            if (await AccountState.LockAsync(s, request.AccountId) is null)
            {
                return Refusal.NoAccount;
            }
            // The count of deleted rows tells whether the number was listed, so repeating a
            // successful removal is refused. Removing the enabled account leaves none enabled,
            // because no other row is touched.
            var removed = await s.ExecuteAsync(
                "DELETE FROM bank_accounts WHERE account_id = @id AND account_number = @number",
                ("@id", request.AccountId), ("@number", number));
            return removed == 0 ? "This bank account is not in your list." : null;
        }, ct);
        return Refusal.OrDone(refusal, "Bank account removed");
    }
}
