using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using TestSupport;

namespace IdentityService.Tests;

/// <summary>The identity service on a free loopback port over a fresh data folder, with a movable clock and captured logs.</summary>
public sealed class IdentityServiceFixture : IAsyncLifetime
{
    public const string ApiKey = "test-api-key";
    public const string ProjectId = "test-project";
    public const string ExistingEmail = "existing@example.com";
    public const string ExistingPassword = "existing-password";

    private WebApplication? _app;

    /// <summary>Believe X-Forwarded-For from 127.0.0.1, as behind a reverse proxy on the same machine.</summary>
    public bool TrustLoopbackProxy { get; init; }

    /// <summary>The tests' small work factor, unless a test looks at the real one.</summary>
    public int PasswordHashIterations { get; init; } = TestPasswordHash.Iterations;

    /// <summary>The service makes its signing key as a first start does, instead of finding the tests' shared one.</summary>
    public bool MakesItsOwnSigningKey { get; init; }

    public string DataDirectory { get; } = Path.Combine(Path.GetTempPath(), "identity-tests-" + Guid.NewGuid().ToString("N"));
    public MovableTime Time { get; } = new();
    public CapturedLogs Logs { get; } = new();
    public HttpClient Http { get; private set; } = null!;
    public IServiceProvider Services => _app!.Services;
    public IdentityOperator Operator => Services.GetRequiredService<IdentityOperator>();
    public IdentitySigningKeys Keys => Services.GetRequiredService<IdentitySigningKeys>();

    /// <summary>Starts the service with one account already signed up (<see cref="ExistingEmail"/>).</summary>
    public async Task InitializeAsync()
    {
        await StartAsync();
        await SignUpAsync(ExistingEmail, ExistingPassword);
    }

    /// <summary>Stops the service and starts a new one over the same data folder, as a restart would.</summary>
    public async Task RestartAsync()
    {
        await StopAsync();
        await StartAsync();
    }

    public async Task DisposeAsync()
    {
        await StopAsync();
        Directory.Delete(DataDirectory, recursive: true);
    }

    public Task<HttpResponseMessage> PostAsync(string call, object body) =>
        Http.PostAsJsonAsync($"/identitytoolkit.googleapis.com/v1/accounts:{call}?key={ApiKey}", body);

    /// <summary>Posts with an X-Forwarded-For header, as a reverse proxy passes on the client's address.</summary>
    public async Task<HttpResponseMessage> PostForwardedAsync(string call, object body, string forwardedFor)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, $"/identitytoolkit.googleapis.com/v1/accounts:{call}?key={ApiKey}")
        {
            Content = JsonContent.Create(body),
        };
        request.Headers.Add("X-Forwarded-For", forwardedFor);
        return await Http.SendAsync(request);
    }

    /// <summary>Posts and returns the reply's JSON, failing the test unless the reply is a success.</summary>
    public async Task<JsonElement> CallAsync(string call, object body)
    {
        using var response = await PostAsync(call, body);
        var json = await response.Content.ReadFromJsonAsync<JsonElement>();
        Assert.True(response.IsSuccessStatusCode, $"{call}: {(int)response.StatusCode} {json}");
        return json;
    }

    /// <summary>Posts and returns the error message of the protocol's 400 reply, failing the test on any other reply.</summary>
    public async Task<string> RefusalAsync(string call, object body) => await ErrorMessageAsync(await PostAsync(call, body));

    public Task<JsonElement> SignUpAsync(string email, string password) =>
        CallAsync("signUp", new { email, password, returnSecureToken = true });

    public Task<JsonElement> SignInAsync(string email, string password) =>
        CallAsync("signInWithPassword", new { email, password, returnSecureToken = true });

    public Task<HttpResponseMessage> RefreshAsync(string refreshToken) =>
        Http.PostAsync($"/securetoken.googleapis.com/v1/token?key={ApiKey}", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["grant_type"] = "refresh_token",
            ["refresh_token"] = refreshToken,
        }));

    public Task<HttpResponseMessage> PostRawAsync(string path, string json) =>
        Http.PostAsync($"{path}?key={ApiKey}", new StringContent(json, System.Text.Encoding.UTF8, "application/json"));

    public static async Task<string> ErrorMessageAsync(HttpResponseMessage response)
    {
        using (response)
        {
            var json = await response.Content.ReadFromJsonAsync<JsonElement>();
            Assert.Equal(400, (int)response.StatusCode);
            var error = json.GetProperty("error");
            Assert.Equal(400, error.GetProperty("code").GetInt32());
            var message = error.GetProperty("message").GetString()!;
            var item = Assert.Single(error.GetProperty("errors").EnumerateArray());
            Assert.Equal(message, item.GetProperty("message").GetString());
            Assert.Equal("invalid", item.GetProperty("reason").GetString());
            Assert.Equal("global", item.GetProperty("domain").GetString());
            return message;
        }
    }

    private async Task StartAsync()
    {
        var options = new IdentityServiceOptions
        {
            DataDirectory = DataDirectory,
            ApiKey = ApiKey,
            ProjectId = ProjectId,
            Time = Time,
            TrustedProxies = TrustLoopbackProxy ? [System.Net.IPAddress.Loopback] : [],
            PasswordHashIterations = PasswordHashIterations,
        };
        var (app, baseAddress) = await IdentityServiceTestHost.StartAsync(options, builder =>
        {
            builder.Logging.ClearProviders().SetMinimumLevel(LogLevel.Trace).AddProvider(Logs);
        }, MakesItsOwnSigningKey);
        _app = app;
        Http = new HttpClient { BaseAddress = new Uri(baseAddress) };
    }

    private async Task StopAsync()
    {
        Http.Dispose();
        if (_app is not null)
        {
            await _app.DisposeAsync();
            _app = null;
        }
    }
}
