/*
 * Creates refresh tokens and looks them up by hash in the refresh_tokens table. CreateAsync
 * returns the plain token once; afterwards it cannot be read back, and FindAsync hashes what the
 * caller presents to find the row.
 */
using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using IdentityService.Storage;

namespace IdentityService.Tokens;

/// <summary>Refresh tokens: 256 random bits handed to the caller, of which only the SHA-256 hash is kept.</summary>
internal sealed class RefreshTokenStore(IdentityDatabase database)
{
    public async Task<string> CreateAsync(string localId, long authTime, long nowMs, CancellationToken ct)
    {
        // The 32 bytes become 43 URL-safe characters without padding.
        var token = Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));
        await using var connection = await database.OpenAsync(ct);
        await using var command = connection.CreateCommand();
        command.CommandText = """
            INSERT INTO refresh_tokens (token_hash, local_id, auth_time, created_at) VALUES ($hash, $id, $auth, $now)
            """;
        command.Parameters.AddWithValue("$hash", Hash(token));
        command.Parameters.AddWithValue("$id", localId);
        command.Parameters.AddWithValue("$auth", authTime);
        command.Parameters.AddWithValue("$now", nowMs);
        // The foreign key makes this fail when localId names no user; revoked starts at its
        // default of 0.
        await command.ExecuteNonQueryAsync(ct);
        return token;
    }

    /// <summary>
    /// Null means an unknown token. A revoked one is still returned with Revoked set, so the caller
    /// must check it.
    /// </summary>
    public async Task<RefreshGrant?> FindAsync(string token, CancellationToken ct)
    {
        await using var connection = await database.OpenAsync(ct);
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT local_id, auth_time, revoked FROM refresh_tokens WHERE token_hash = $hash";
        command.Parameters.AddWithValue("$hash", Hash(token));
        await using var reader = await command.ExecuteReaderAsync(ct);
        return await reader.ReadAsync(ct)
            ? new RefreshGrant(reader.GetString(0), reader.GetInt64(1), reader.GetInt64(2) != 0)
            : null;
    }

    /// <summary>
    /// Unsalted, so equal tokens give equal hashes and the primary key can be searched. Changing
    /// the encoding or letter case would orphan stored rows.
    /// </summary>
    internal static string Hash(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));
}
