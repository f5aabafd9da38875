/*
 * Starts one backend on a temporary data folder and uses it in two roles over the same base
 * address. The test first signs a user up at the identity routes, then posts the ID token from
 * that reply to the user data route. It passes when the returned record carries the id and e-mail
 * of the sign-up, so the id issued on one side is the account key on the other.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using TestSupport;

namespace Backend.Tests;

/// <summary>With the local identity service in the same host, its ID tokens open the user requests.</summary>
public sealed class HostedIdentityTests
{
    [Fact]
    public async Task TokensOfTheInProcessIdentityServiceAreAccepted()
    {
        var data = Directory.CreateTempSubdirectory("usdtseller-backend-").FullName;
        try
        {
            // No key set address or project id is given, so the token check has to work from what
            // the host itself provides. The host is disposed on leaving the try block, before the
            // finally block deletes its folder.
            await using var backend = await BackendHost.StartAsync(new BackendHostOptions
            {
                DataDirectory = data,
                Settings = new Dictionary<string, string?>
                {
                    ["Workers:Enabled"] = "false",
                    ["Identity:PasswordHashIterations"] = TestPasswordHash.Iterations.ToString(System.Globalization.CultureInfo.InvariantCulture),
                },
            });
            using var http = new HttpClient { BaseAddress = new Uri(backend.BaseAddress) };
            using var signUp = await http.PostAsJsonAsync(
                "/identitytoolkit.googleapis.com/v1/accounts:signUp?key=usdtseller-local-key",
                new { email = "asha@example.com", password = "correct horse", returnSecureToken = true });
            Assert.Equal(HttpStatusCode.OK, signUp.StatusCode);
            var account = JsonDocument.Parse(await signUp.Content.ReadAsStringAsync()).RootElement;
            var (id, token) = (account.GetProperty("localId").GetString()!, account.GetProperty("idToken").GetString()!);

            // The form's _id is the localId from the sign-up, the same account that the token was
            // issued for.
            using var post = new HttpRequestMessage(HttpMethod.Post, "/api/v1/user/data")
            {
                Content = new FormUrlEncodedContent(new Dictionary<string, string> { ["useremail"] = "asha@example.com", ["_id"] = id }),
            };
            post.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            using var reply = await http.SendAsync(post);
            var record = JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement;

            Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
            Assert.Equal(id, record.GetProperty("_id").GetString());
            Assert.Equal("asha@example.com", record.GetProperty("useremail").GetString());
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
