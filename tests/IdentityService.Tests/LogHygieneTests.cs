/*
 * Takes one account through sign-up, sign-in, lookup, verification, refresh, disabling and
 * enabling, then searches the captured logs for each secret gathered on the way. The search comes
 * last so that it covers the log lines of all the steps. The test has its own service instance, so
 * the database and logs hold just this flow and the fixture's existing account.
 */
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace IdentityService.Tests;

public sealed class LogHygieneTests : IAsyncLifetime
{
    private readonly IdentityServiceFixture _service = new();

    public Task InitializeAsync() => _service.InitializeAsync();

    public Task DisposeAsync() => _service.DisposeAsync();

    [Fact]
    public async Task FullFlowLogsTheLinkButNoPasswordTokenOrHash()
    {
        const string password = "flow-password-42";
        var secrets = new List<string> { password, "wrong-password-17" };
        var refreshTokens = new List<string>();
        var signUp = await _service.SignUpAsync("flow@example.com", password);
        Assert.Equal("INVALID_PASSWORD", await _service.RefusalAsync("signInWithPassword", new { email = "flow@example.com", password = "wrong-password-17" }));
        var signIn = await _service.SignInAsync("flow@example.com", password);
        foreach (var session in new[] { signUp, signIn })
        {
            secrets.Add(session.GetProperty("idToken").GetString()!);
            // Kept in a separate list because these are searched for both as they are and as
            // hashes.
            refreshTokens.Add(session.GetProperty("refreshToken").GetString()!);
        }

        var idToken = signIn.GetProperty("idToken").GetString();
        await _service.CallAsync("lookup", new { idToken });
        await _service.CallAsync("sendOobCode", new { requestType = "VERIFY_EMAIL", idToken });
        // Single holds because this flow asks for one verification mail and the fixture's own
        // account asks for none.
        var link = (await _service.Operator.PendingVerificationCodesAsync()).Single().Link;
        (await _service.Http.GetAsync(link)).Dispose();
        using (var refreshed = await _service.RefreshAsync(signIn.GetProperty("refreshToken").GetString()!))
        {
            secrets.Add((await refreshed.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("id_token").GetString()!);
        }

        await _service.Operator.SetDisabledAsync("flow@example.com", disabled: true);
        await _service.Operator.SetDisabledAsync("flow@example.com", disabled: false);
        secrets.AddRange(refreshTokens);
        // A hash of a token must not be logged either, so the SHA-256 hex of each is added.
        secrets.AddRange(refreshTokens.Select(t => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(t)))));
        secrets.AddRange(await StoredPasswordHashPartsAsync());

        var logs = _service.Logs.Lines;
        // The link has to be found, which also proves that logs were captured; with no lines at
        // all, the checks below would pass for nothing.
        Assert.Contains(logs, line => line.Contains(link));
        foreach (var secret in secrets)
        {
            // ToHexString writes upper case, so ignoring case also catches a hash logged in lower
            // case.
            Assert.DoesNotContain(logs, line => line.Contains(secret, StringComparison.OrdinalIgnoreCase));
        }
    }

    private async Task<IEnumerable<string>> StoredPasswordHashPartsAsync()
    {
        // Without pooling, disposing the connection closes the database file, so no handle is left
        // when the fixture deletes the folder.
        await using var connection = new SqliteConnection($"Data Source={Path.Combine(_service.DataDirectory, "identity.db")};Pooling=false");
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT password_hash FROM users WHERE email = 'flow@example.com'";
        var stored = (string)(await command.ExecuteScalarAsync())!;
        // Drops the first two fields and keeps the rest: "a$b$c$d" gives "c" and "d".
        return stored.Split('$')[2..];
    }
}
