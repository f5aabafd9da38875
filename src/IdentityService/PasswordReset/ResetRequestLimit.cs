using IdentityService.Storage;
using Microsoft.Data.Sqlite;

namespace IdentityService.PasswordReset;

/// <summary>
/// How often a reset mail may be asked for one address: once in 30 seconds, 20 times a day. Counted per address as
/// typed (normalised), whether or not an account has it, so the limit itself tells nobody which addresses have one.
/// Kept in the database, so a restart does not clear it.
/// </summary>
internal sealed class ResetRequestLimit(IdentityDatabase database)
{
    public static readonly TimeSpan MinimumGap = TimeSpan.FromSeconds(30);
    public const int PerDay = 20;
    private static readonly TimeSpan Day = TimeSpan.FromDays(1);

    /// <summary>Records the request and returns true, or returns false when the address is over its limit.</summary>
    public async Task<bool> TryTakeAsync(string email, DateTimeOffset now, CancellationToken ct)
    {
        var nowMs = now.ToUnixTimeMilliseconds();
        await using var connection = await database.OpenAsync(ct);
        // Immediate, so two requests at once cannot both count the same free slot.
        await using var transaction = (SqliteTransaction)await connection.BeginTransactionAsync(System.Data.IsolationLevel.Serializable, ct);
        await using var prune = connection.CreateCommand();
        prune.Transaction = transaction;
        prune.CommandText = "DELETE FROM reset_requests WHERE requested_at <= $dayAgo";
        prune.Parameters.AddWithValue("$dayAgo", nowMs - (long)Day.TotalMilliseconds);
        await prune.ExecuteNonQueryAsync(ct);

        await using var count = connection.CreateCommand();
        count.Transaction = transaction;
        count.CommandText = """
            SELECT COUNT(*), COALESCE(MAX(requested_at), 0) FROM reset_requests WHERE email = $email
            """;
        count.Parameters.AddWithValue("$email", email);
        await using (var reader = await count.ExecuteReaderAsync(ct))
        {
            await reader.ReadAsync(ct);
            var inDay = reader.GetInt64(0);
            var last = reader.GetInt64(1);
            if (inDay >= PerDay || (inDay > 0 && nowMs - last < (long)MinimumGap.TotalMilliseconds))
            {
                return false;
            }
        }

        await using var add = connection.CreateCommand();
        add.Transaction = transaction;
        add.CommandText = "INSERT INTO reset_requests (email, requested_at) VALUES ($email, $now)";
        add.Parameters.AddWithValue("$email", email);
        add.Parameters.AddWithValue("$now", nowMs);
        await add.ExecuteNonQueryAsync(ct);
        await transaction.CommitAsync(ct);
        return true;
    }
}
