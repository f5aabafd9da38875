/*
 * Sends sign-ups with a hand-written X-Forwarded-For header and reads from the status codes which
 * client each one was counted against. A client may sign up ten times, and the next attempt gets
 * 400. Both tests start their host through StartAsync, which differs between rows only in the
 * proxy list. xUnit creates a new instance of the class for each row, so each host has its own
 * data directory, removed in DisposeAsync.
 */
using System.Net;
using System.Net.Http.Json;

using TestSupport;

namespace Backend.Tests;

/// <summary>Behind a configured reverse proxy each client keeps its own allowance; anywhere else a forwarded address is not believed.</summary>
public sealed class TrustedProxyTests : IAsyncLifetime
{
    private readonly string data = Directory.CreateTempSubdirectory("usdtseller-backend-").FullName;

    public Task InitializeAsync() => Task.CompletedTask;

    /// <summary>
    /// Runs after the test method has ended and its host has been disposed, so the directory is
    /// deleted once the host no longer uses it.
    /// </summary>
    public Task DisposeAsync()
    {
        Directory.Delete(data, recursive: true);
        return Task.CompletedTask;
    }

    private async Task<RunningBackend> StartAsync(string? trustedProxies) =>
        await BackendHost.StartAsync(new BackendHostOptions
        {
            DataDirectory = data,
            Settings = new Dictionary<string, string?>
            {
                ["Workers:Enabled"] = "false",
                ["Identity:PasswordHashIterations"] = TestPasswordHash.Iterations.ToString(System.Globalization.CultureInfo.InvariantCulture),
                ["Network:TrustedProxies"] = trustedProxies,
            },
        });

    /// <summary>
    /// Each call signs up a fresh random e-mail, so a 400 can't come from a duplicate account and
    /// has to mean that the allowance is used up.
    /// </summary>
    private static async Task<HttpStatusCode> SignUpAsync(HttpClient http, string forwardedFor)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/identitytoolkit.googleapis.com/v1/accounts:signUp?key=usdtseller-local-key")
        {
            Content = JsonContent.Create(new { email = $"u{Guid.NewGuid():N}@example.com", password = "correct horse", returnSecureToken = true }),
        };
        request.Headers.Add("X-Forwarded-For", forwardedFor);
        using var reply = await http.SendAsync(request);
        return reply.StatusCode;
    }

    [Theory]
    [InlineData("127.0.0.1", true)]
    [InlineData("::1, 127.0.0.1", true)]
    [InlineData(null, false)]
    [InlineData("192.0.2.1", false)]
    public async Task SignUpsAreCountedPerForwardedClientOnlyFromATrustedProxy(string? trustedProxies, bool believed)
    {
        await using var backend = await StartAsync(trustedProxies);
        using var http = new HttpClient { BaseAddress = new Uri(backend.BaseAddress) };
        for (var i = 0; i < 10; i++)
        {
            // With a believed header, ten sign-ups from one forwarded address use up that
            // address's allowance. Otherwise each carries a different address, and they still have
            // to add up against the one real connection.
            Assert.Equal(HttpStatusCode.OK, await SignUpAsync(http, believed ? "198.51.100.1" : $"198.51.100.{i}"));
        }

        var sameClient = await SignUpAsync(http, "198.51.100.1");
        // When the header is believed this is the new address's first sign-up and succeeds. When
        // it is not, it is the twelfth from the same connection and fails like the eleventh.
        var anotherClient = await SignUpAsync(http, "198.51.100.200");
        using var listing = new HttpRequestMessage(HttpMethod.Get, "/emulator/v1/projects/usdtseller-local/oobCodes");
        // Claims the loopback address through the header. The listing answers 404 in all four
        // rows, so being believed for counting does not open it.
        listing.Headers.Add("X-Forwarded-For", "127.0.0.1");
        using var forwardedListing = await http.SendAsync(listing);

        Assert.Equal(HttpStatusCode.BadRequest, sameClient);
        Assert.Equal(believed ? HttpStatusCode.OK : HttpStatusCode.BadRequest, anotherClient);
        Assert.Equal(HttpStatusCode.NotFound, forwardedListing.StatusCode);
    }

    [Fact]
    public async Task ATrustedProxyThatIsNoAddressStopsTheStart()
    {
        // A host name is refused at the start, and the message must name the setting to correct.
        var refusal = await Assert.ThrowsAsync<Backend.Settings.InvalidSettingException>(() => StartAsync("proxy.example.com"));

        Assert.Contains("Network:TrustedProxies", refusal.Message, StringComparison.Ordinal);
    }
}
