/*
 * Looks at what the service leaves on disk for passwords and refresh tokens. The tests create
 * accounts through the service, then open its SQLite file directly with QueryAsync, or read the
 * raw bytes with ReadDatabaseFilesAsync, while the service is still running. One test also writes
 * a weaker hash into the database to see how the next sign-in treats it.
 */
using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;

namespace IdentityService.Tests;

public sealed class StoredSecretsTests : IAsyncLifetime
{
    // The service's own work factor, since the hashes it stores are what these tests read.
    private readonly IdentityServiceFixture service = new() { PasswordHashIterations = new IdentityServiceOptions { DataDirectory = "" }.PasswordHashIterations };

    public Task InitializeAsync() => service.InitializeAsync();

    public Task DisposeAsync() => service.DisposeAsync();

    [Fact]
    public async Task PasswordsAreSaltedPbkdf2HashesAndRefreshTokensOnlyTheirHashes()
    {
        const string password = "same-password-for-both";
        var first = await service.SignUpAsync("salt-1@example.com", password);
        await service.SignUpAsync("salt-2@example.com", password);

        var hashes = await QueryAsync("SELECT password_hash FROM users WHERE email LIKE 'salt-%' ORDER BY email");
        // A stored hash has four parts separated by dollar signs: the scheme, the iteration count,
        // the salt and the derived key. Index 2 is therefore the salt and index 3 the key.
        Assert.All(hashes, h => Assert.StartsWith("pbkdf2-sha256$600000$", h));
        // Two accounts with one password must differ in both parts; equal keys would reveal that
        // the passwords are the same.
        Assert.NotEqual(hashes[0].Split('$')[2], hashes[1].Split('$')[2]);
        Assert.NotEqual(hashes[0].Split('$')[3], hashes[1].Split('$')[3]);

        var refreshToken = first.GetProperty("refreshToken").GetString()!;
        // The stored form is the upper-case hex of the SHA-256 of the token's UTF-8 bytes, and the
        // comparison is case-sensitive.
        Assert.Contains(Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(refreshToken))), await QueryAsync("SELECT token_hash FROM refresh_tokens"));
        // Searching the raw files also covers columns and leftovers that the queries above do not
        // look at.
        var stored = await ReadDatabaseFilesAsync();
        Assert.DoesNotContain(password, stored);
        Assert.DoesNotContain(refreshToken, stored);
    }

    [Fact]
    public async Task HashWithAnOlderWorkFactorStillSignsInAndIsUpgraded()
    {
        await service.SignUpAsync("upgrade@example.com", "secret-1");
        var salt = RandomNumberGenerator.GetBytes(16);
        // Same scheme with 1000 iterations instead of 600000, in the stored layout with Base64 for
        // salt and key.
        var weak = Rfc2898DeriveBytes.Pbkdf2("old-password", salt, 1000, HashAlgorithmName.SHA256, 32);
        await QueryAsync("UPDATE users SET password_hash = $hash WHERE email = 'upgrade@example.com'",
            $"pbkdf2-sha256$1000${Convert.ToBase64String(salt)}${Convert.ToBase64String(weak)}");

        // The sign-up password no longer works, which proves that the planted hash is the one in
        // use.
        Assert.Equal("INVALID_PASSWORD", await service.RefusalAsync("signInWithPassword", new { email = "upgrade@example.com", password = "secret-1" }));
        await service.SignInAsync("upgrade@example.com", "old-password");

        // The plain password is only at hand during a successful sign-in, so that is when the hash
        // can be made anew with the current count.
        Assert.StartsWith("pbkdf2-sha256$600000$", Assert.Single(await QueryAsync("SELECT password_hash FROM users WHERE email = 'upgrade@example.com'")));
        // Checks the rewritten hash, since the first sign-in was still judged by the old one.
        await service.SignInAsync("upgrade@example.com", "old-password");
    }

    /// <summary>
    /// Returns the first column of each row as text. An UPDATE runs the same way and gives an empty
    /// list; the optional value is bound to $hash.
    /// </summary>
    private async Task<List<string>> QueryAsync(string sql, string? hash = null)
    {
        // Without pooling, disposing closes the file for real, so no handle lingers in the data
        // directory.
        await using var connection = new SqliteConnection($"Data Source={Path.Combine(service.DataDirectory, "identity.db")};Pooling=false");
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        if (hash is not null)
        {
            command.Parameters.AddWithValue("$hash", hash);
        }

        await using var reader = await command.ExecuteReaderAsync();
        var rows = new List<string>();
        while (await reader.ReadAsync())
        {
            rows.Add(reader.GetString(0));
        }

        return rows;
    }

    private async Task<string> ReadDatabaseFilesAsync()
    {
        var text = new StringBuilder();
        // The trailing wildcard takes in SQLite's side files, such as a write-ahead log, where
        // recent rows may still be.
        foreach (var file in Directory.GetFiles(service.DataDirectory, "identity.db*"))
        {
            // The service has these files open, so the sharing flags must permit its writing and
            // deleting, or the open can fail on Windows.
            await using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            // Latin-1 turns each byte into one character, so binary pages decode without loss and
            // ASCII secrets stay searchable.
            using var reader = new StreamReader(stream, Encoding.Latin1);
            text.Append(await reader.ReadToEndAsync());
        }

        return text.ToString();
    }
}
