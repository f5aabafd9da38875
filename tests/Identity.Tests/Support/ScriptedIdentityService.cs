/*
 * Plays the identity service with canned replies that a test steers through settable properties.
 * StartAsync maps two routes: account calls go to AccountsAsync and token renewals to TokenAsync,
 * and both record the request before they answer. The properties are read anew for each reply, so
 * a change made between two calls shows in the next one. The refresh token and the renewal count
 * are shared state that only TokenAsync changes.
 */
using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Identity.Tests.Support;

/// <summary>
/// A peer that speaks the protocol on 127.0.0.1 for one account and does what the local service never
/// does but the hosted one may: rotate refresh tokens, change the address, answer a lookup with
/// another account. It keeps every request body it was sent.
/// </summary>
internal sealed class ScriptedIdentityService : IAsyncDisposable
{
    public const string LocalId = "scripted-user";

    private readonly WebApplication _app;
    /// <summary>
    /// Number of ID tokens handed out so far; sign-ins and renewals draw from the same count.
    /// </summary>
    private int _issued;

    private ScriptedIdentityService(WebApplication app) => _app = app;

    public string EmulatorHost { get; private set; } = "";

    public string Email { get; set; } = "asha@example.com";

    public bool EmailVerified { get; set; }

    public bool Disabled { get; set; }

    /// <summary>Each renewal gives a new refresh token and refuses the one it replaced.</summary>
    public bool RotateRefreshTokens { get; set; }

    /// <summary>The id of the one account a lookup answers with.</summary>
    public string LookupLocalId { get; set; } = LocalId;

    public string CurrentRefreshToken { get; private set; } = "rt-0";

    /// <summary>
    /// Counts accepted renewals only; a refused one still appears in Requests.
    /// </summary>
    public int Renewals { get; private set; }

    public ConcurrentQueue<(string Method, JsonObject Body)> Requests { get; } = new();

    public static async Task<ScriptedIdentityService> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system choose a free port, so the real address is known only after the
        // start and is read from the server's features below.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        // The instance must exist before the routes are mapped, because its methods are the
        // handlers; EmulatorHost stays empty until the server has started.
        var service = new ScriptedIdentityService(app);
        app.MapPost("/identitytoolkit.googleapis.com/v1/{call}", service.AccountsAsync);
        app.MapPost("/securetoken.googleapis.com/v1/token", service.TokenAsync);
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        service.EmulatorHost = new Uri(address).Authority;
        return service;
    }

    private async Task<IResult> AccountsAsync(string call, HttpRequest request)
    {
        // The route captures the whole last segment, so "accounts:lookup" becomes "lookup"; a call
        // without the prefix is kept as it is.
        var method = call.StartsWith("accounts:", StringComparison.Ordinal) ? call["accounts:".Length..] : call;
        var body = (await JsonNode.ParseAsync(request.Body))!.AsObject();
        Requests.Enqueue((method, body));
        // Sign-up and sign-in get the same answer, whatever address or password the body holds.
        // They name LocalId, while a lookup names LookupLocalId, so a test can make the two
        // disagree.
        return method switch
        {
            "signUp" or "signInWithPassword" => Json(new JsonObject
            {
                ["localId"] = LocalId,
                ["email"] = Email,
                ["idToken"] = NextIdToken(),
                ["refreshToken"] = CurrentRefreshToken,
                ["expiresIn"] = "3600",
            }),
            "lookup" => Json(new JsonObject
            {
                ["users"] = new JsonArray(new JsonObject
                {
                    ["localId"] = LookupLocalId,
                    ["email"] = Email,
                    ["emailVerified"] = EmailVerified,
                    ["disabled"] = Disabled,
                }),
            }),
            _ => Error("OPERATION_NOT_ALLOWED"),
        };
    }

    private async Task<IResult> TokenAsync(HttpRequest request)
    {
        var form = await request.ReadFormAsync();
        Requests.Enqueue(("token", new JsonObject { ["grant_type"] = form["grant_type"].ToString(), ["refresh_token"] = form["refresh_token"].ToString() }));
        // Checked before anything changes, so a refused token neither counts as a renewal nor
        // rotates. A missing form field does not match either and is refused the same way.
        if (form["refresh_token"] != CurrentRefreshToken)
        {
            return Error("INVALID_REFRESH_TOKEN");
        }
        Renewals++;
        // With rotation on, the first renewal takes "rt-0" and answers with "rt-1"; sending "rt-0"
        // again is then refused. With it off, "rt-0" stays good for each renewal.
        if (RotateRefreshTokens)
        {
            CurrentRefreshToken = $"rt-{Renewals}";
        }
        return Json(new JsonObject
        {
            ["id_token"] = NextIdToken(),
            ["refresh_token"] = CurrentRefreshToken,
            ["expires_in"] = "3600",
            ["user_id"] = LocalId,
            ["token_type"] = "Bearer",
        });
    }

    /// <summary>
    /// Gives "id-1", then "id-2" and so on, so each token differs from the last. The increment is
    /// atomic because requests may be handled at the same time.
    /// </summary>
    private string NextIdToken() => $"id-{Interlocked.Increment(ref _issued)}";

    private static IResult Json(JsonObject body) => Results.Text(body.ToJsonString(), "application/json");

    /// <summary>
    /// Builds the protocol's error reply: status 400, with the code string placed in error.message,
    /// for example INVALID_REFRESH_TOKEN.
    /// </summary>
    private static IResult Error(string code) =>
        Results.Text(JsonSerializer.Serialize(new { error = new { code = 400, message = code } }), "application/json", statusCode: 400);

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
