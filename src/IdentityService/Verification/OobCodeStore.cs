using IdentityService.Storage;
using Microsoft.Data.Sqlite;

namespace IdentityService.Verification;

/// <summary>
/// The <c>oob_codes</c> table. Codes are kept as issued, not hashed: they are 256 random bits, live a day, work once,
/// and the pending-code listing and the outbox have to show them anyway.
/// </summary>
internal sealed class OobCodeStore(IdentityDatabase database)
{
    private const string Columns = "code, local_id, email, request_type, link, created_at, expires_at";

    public async Task AddAsync(OobCode code, CancellationToken ct)
    {
        await using var connection = await database.OpenAsync(ct);
        await using var command = connection.CreateCommand();
        command.CommandText = "INSERT INTO oob_codes (" + Columns + ") VALUES ($code, $id, $email, $type, $link, $created, $expires)";
        command.Parameters.AddWithValue("$code", code.Code);
        command.Parameters.AddWithValue("$id", code.LocalId);
        command.Parameters.AddWithValue("$email", code.Email);
        command.Parameters.AddWithValue("$type", code.RequestType);
        command.Parameters.AddWithValue("$link", code.Link);
        command.Parameters.AddWithValue("$created", code.CreatedAt);
        command.Parameters.AddWithValue("$expires", code.ExpiresAt);
        await command.ExecuteNonQueryAsync(ct);
    }

    /// <summary>
    /// Unused, unexpired codes, oldest first; only those for <paramref name="email"/> and of <paramref name="requestType"/>
    /// when they are given.
    /// </summary>
    public async Task<IReadOnlyList<OobCode>> PendingAsync(long nowMs, string? email, string? requestType, CancellationToken ct)
    {
        await using var connection = await database.OpenAsync(ct);
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT " + Columns + """
             FROM oob_codes WHERE used_at IS NULL AND expires_at > $now AND ($email IS NULL OR email = $email)
               AND ($type IS NULL OR request_type = $type)
             ORDER BY created_at, rowid
            """;
        command.Parameters.AddWithValue("$now", nowMs);
        command.Parameters.AddWithValue("$email", (object?)email ?? DBNull.Value);
        command.Parameters.AddWithValue("$type", (object?)requestType ?? DBNull.Value);
        await using var reader = await command.ExecuteReaderAsync(ct);
        var codes = new List<OobCode>();
        while (await reader.ReadAsync(ct))
        {
            codes.Add(new OobCode(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetString(3),
                reader.GetString(4), reader.GetInt64(5), reader.GetInt64(6)));
        }

        return codes;
    }

    /// <summary>Uses a verification code up and marks its account's address verified, in one transaction.</summary>
    public Task<(ConsumeOutcome Outcome, string? LocalId)> ConsumeAsync(string code, long nowMs, CancellationToken ct) =>
        ConsumeAsync(code, VerificationService.VerifyEmail, nowMs, (_, _) => { }, "UPDATE users SET email_verified = 1 WHERE local_id = $id", ct);

    /// <summary>
    /// Uses a password-reset code up, in one transaction: the account gets the new password hash, its address counts
    /// as verified (the mail reached it), and every refresh token it holds is revoked, so other sessions end.
    /// </summary>
    public Task<(ConsumeOutcome Outcome, string? LocalId)> ConsumeResetAsync(string code, string passwordHash, long nowMs, CancellationToken ct) =>
        ConsumeAsync(code, PasswordReset.PasswordResetService.PasswordReset, nowMs,
            (parameters, now) =>
            {
                parameters.AddWithValue("$hash", passwordHash);
                parameters.AddWithValue("$now", now);
            },
            """
            UPDATE users SET password_hash = $hash, password_updated_at = $now, email_verified = 1 WHERE local_id = $id;
            UPDATE refresh_tokens SET revoked = 1 WHERE local_id = $id;
            """,
            ct);

    /// <summary>What presenting the code would do now, without using it up.</summary>
    public async Task<(ConsumeOutcome Outcome, string? Email)> CheckAsync(string code, string requestType, long nowMs, CancellationToken ct)
    {
        await using var connection = await database.OpenAsync(ct);
        await using var find = FindCommand(connection, null, code, requestType);
        await using var reader = await find.ExecuteReaderAsync(ct);
        var (outcome, _, email) = await OutcomeAsync(reader, nowMs, ct);
        return (outcome, email);
    }

    private async Task<(ConsumeOutcome Outcome, string? LocalId)> ConsumeAsync(
        string code, string requestType, long nowMs, Action<SqliteParameterCollection, long> bind, string apply, CancellationToken ct)
    {
        await using var connection = await database.OpenAsync(ct);
        await using var transaction = (SqliteTransaction)await connection.BeginTransactionAsync(ct);
        await using var find = FindCommand(connection, transaction, code, requestType);
        string localId;
        await using (var reader = await find.ExecuteReaderAsync(ct))
        {
            var (outcome, id, _) = await OutcomeAsync(reader, nowMs, ct);
            if (outcome != ConsumeOutcome.Applied)
            {
                return (outcome, null);
            }

            localId = id!;
        }

        await using var use = connection.CreateCommand();
        use.Transaction = transaction;
        use.CommandText = "UPDATE oob_codes SET used_at = $now WHERE code = $code AND used_at IS NULL";
        use.Parameters.AddWithValue("$now", nowMs);
        use.Parameters.AddWithValue("$code", code);
        if (await use.ExecuteNonQueryAsync(ct) != 1)
        {
            return (ConsumeOutcome.Invalid, null);
        }

        await using var change = connection.CreateCommand();
        change.Transaction = transaction;
        change.CommandText = apply;
        change.Parameters.AddWithValue("$id", localId);
        bind(change.Parameters, nowMs);
        await change.ExecuteNonQueryAsync(ct);
        await transaction.CommitAsync(ct);
        return (ConsumeOutcome.Applied, localId);
    }

    // A code of another kind is as unknown as a made-up one: a reset link must never verify, nor a verification link reset.
    private static SqliteCommand FindCommand(SqliteConnection connection, SqliteTransaction? transaction, string code, string requestType)
    {
        var find = connection.CreateCommand();
        find.Transaction = transaction;
        find.CommandText = """
            SELECT c.local_id, c.expires_at, c.used_at, u.disabled, c.email
            FROM oob_codes c JOIN users u ON u.local_id = c.local_id WHERE c.code = $code AND c.request_type = $type
            """;
        find.Parameters.AddWithValue("$code", code);
        find.Parameters.AddWithValue("$type", requestType);
        return find;
    }

    private static async Task<(ConsumeOutcome Outcome, string? LocalId, string? Email)> OutcomeAsync(SqliteDataReader reader, long nowMs, CancellationToken ct)
    {
        if (!await reader.ReadAsync(ct) || !reader.IsDBNull(2))
        {
            return (ConsumeOutcome.Invalid, null, null);
        }

        if (reader.GetInt64(1) <= nowMs)
        {
            return (ConsumeOutcome.Expired, null, null);
        }

        if (reader.GetInt64(3) != 0)
        {
            return (ConsumeOutcome.UserDisabled, null, null);
        }

        return (ConsumeOutcome.Applied, reader.GetString(0), reader.GetString(4));
    }
}
