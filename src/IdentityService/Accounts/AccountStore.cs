/*
 * Reads and writes accounts in SQLite, opening a connection for each call and disposing of it at
 * the end. Both look-ups go through FindAsync, which turns a row into an Account by column
 * position. The expected outcomes, a taken address or no such account, come back as null or false,
 * while other database errors reach the caller. Disabling an account also touches the
 * refresh_tokens table, inside one transaction, so the flag and the revocation take effect
 * together.
 */
using System.Security.Cryptography;
using IdentityService.Storage;
using Microsoft.Data.Sqlite;

namespace IdentityService.Accounts;

/// <summary>The <c>users</c> table.</summary>
internal sealed class AccountStore(IdentityDatabase database)
{
    /// <summary>
    /// The order is a contract: FindAsync reads by position, 0 for local_id up to 7 for
    /// password_updated_at, and the VALUES list in CreateAsync follows it too. A column added or
    /// moved here has to change in both.
    /// </summary>
    private const string Columns =
        "local_id, email, password_hash, email_verified, disabled, created_at, last_login_at, password_updated_at";
    /// <summary>
    /// 62 letters and digits, of which CreateAsync draws 28 from the cryptographic generator for
    /// each id.
    /// </summary>
    private const string IdAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";
    /// <summary>
    /// SQLite's primary result code for a broken constraint of whatever kind; CreateAsync reports
    /// it as a taken address.
    /// </summary>
    private const int SqliteConstraint = 19;
    private const string SelectByEmail = "SELECT " + Columns + " FROM users WHERE email = $value";
    private const string SelectById = "SELECT " + Columns + " FROM users WHERE local_id = $value";

    /// <summary>Adds the account, or returns null when the e-mail address is taken.</summary>
    public async Task<Account?> CreateAsync(string email, string passwordHash, long nowMs, CancellationToken ct)
    {
        // Built with the same values the INSERT writes, both flags off and all three times equal
        // to nowMs, so it can be returned without reading the row back.
        var account = new Account(RandomNumberGenerator.GetString(IdAlphabet, 28), email, passwordHash,
            EmailVerified: false, Disabled: false, nowMs, nowMs, nowMs);
        await using var connection = await database.OpenAsync(ct);
        await using var command = connection.CreateCommand();
        command.CommandText = "INSERT INTO users (" + Columns + ") VALUES ($id, $email, $hash, 0, 0, $now, $now, $now)";
        command.Parameters.AddWithValue("$id", account.LocalId);
        command.Parameters.AddWithValue("$email", email);
        command.Parameters.AddWithValue("$hash", passwordHash);
        command.Parameters.AddWithValue("$now", nowMs);
        try
        {
            await command.ExecuteNonQueryAsync(ct);
        }
        catch (SqliteException e) when (e.SqliteErrorCode == SqliteConstraint)
        {
            return null;
        }

        return account;
    }

    public Task<Account?> FindByEmailAsync(string email, CancellationToken ct) => FindAsync(SelectByEmail, email, ct);

    public Task<Account?> FindByIdAsync(string localId, CancellationToken ct) => FindAsync(SelectById, localId, ct);

    /// <summary>Stamps a sign-in, replacing the password hash when it was made with an older work factor.</summary>
    public async Task RecordSignInAsync(string localId, long nowMs, string? newPasswordHash, CancellationToken ct)
    {
        await using var connection = await database.OpenAsync(ct);
        await using var command = connection.CreateCommand();
        // With no new hash the column is left out of the statement, so the stored hash stays.
        // Neither form touches password_updated_at, since a rehash does not change the password
        // itself.
        command.CommandText = newPasswordHash is null
            ? "UPDATE users SET last_login_at = $now WHERE local_id = $id"
            : "UPDATE users SET last_login_at = $now, password_hash = $hash WHERE local_id = $id";
        command.Parameters.AddWithValue("$now", nowMs);
        command.Parameters.AddWithValue("$id", localId);
        if (newPasswordHash is not null)
        {
            command.Parameters.AddWithValue("$hash", newPasswordHash);
        }

        await command.ExecuteNonQueryAsync(ct);
    }

    /// <summary>Sets the disabled flag; disabling also revokes every refresh token of the account. False when no such account.</summary>
    public async Task<bool> SetDisabledAsync(string email, bool disabled, CancellationToken ct)
    {
        await using var connection = await database.OpenAsync(ct);
        await using var transaction = (SqliteTransaction)await connection.BeginTransactionAsync(ct);
        await using var command = connection.CreateCommand();
        command.Transaction = transaction;
        // RETURNING yields the id of the changed row, which the revocation needs; no row means no
        // account has this address.
        command.CommandText = "UPDATE users SET disabled = $disabled WHERE email = $email RETURNING local_id";
        command.Parameters.AddWithValue("$disabled", disabled ? 1 : 0);
        command.Parameters.AddWithValue("$email", email);
        if (await command.ExecuteScalarAsync(ct) is not string localId)
        {
            // Leaves without a commit, so disposing of the transaction rolls it back; no row had
            // matched, so nothing is lost.
            return false;
        }

        // Enabling skips this and does not clear the revoked marks, so refresh tokens from before
        // the disabling stay refused by AccountService.RefreshAsync.
        if (disabled)
        {
            await using var revoke = connection.CreateCommand();
            revoke.Transaction = transaction;
            revoke.CommandText = "UPDATE refresh_tokens SET revoked = 1 WHERE local_id = $id";
            revoke.Parameters.AddWithValue("$id", localId);
            await revoke.ExecuteNonQueryAsync(ct);
        }

        await transaction.CommitAsync(ct);
        return true;
    }

    /// <summary>
    /// The select text must be one of the two constants above, which share the $value parameter;
    /// the value itself is bound, not joined into the SQL.
    /// </summary>
    private async Task<Account?> FindAsync(string select, string value, CancellationToken ct)
    {
        await using var connection = await database.OpenAsync(ct);
        await using var command = connection.CreateCommand();
        command.CommandText = select;
        command.Parameters.AddWithValue("$value", value);
        await using var reader = await command.ExecuteReaderAsync(ct);
        if (!await reader.ReadAsync(ct))
        {
            return null;
        }

        return new Account(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetInt64(3) != 0,
            reader.GetInt64(4) != 0, reader.GetInt64(5), reader.GetInt64(6), reader.GetInt64(7));
    }
}
