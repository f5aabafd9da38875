/*
 * Runs a small loopback web server that publishes the public half of an in-memory RSA key as a
 * JSON key set, and signs ID tokens with the private half. StartAsync must finish before Url is
 * usable; Mint needs only the key, so it works without the server. The key set and the tokens
 * carry the same key id, which lets a verifier match them.
 */
using System.Security.Cryptography;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace Backend.Bench;

/// <summary>A signing key of the benchmark's own, published on loopback, and ID tokens signed with it.</summary>
internal sealed class BenchKeys : IAsyncDisposable
{
    public const string ProjectId = "usdtseller-bench";

    private readonly RsaSecurityKey key = new(RSA.Create(2048)) { KeyId = "bench-key" };
    private WebApplication? server;

    public string Url { get; private set; } = "";

    public async Task StartAsync()
    {
        // False leaves the private parameters out, so only the modulus and exponent reach the
        // published JSON.
        var p = key.Rsa.ExportParameters(false);
        var json = JsonSerializer.Serialize(new
        {
            keys = new[]
            {
                new { kty = "RSA", use = "sig", alg = "RS256", kid = key.KeyId, n = Base64UrlEncoder.Encode(p.Modulus), e = Base64UrlEncoder.Encode(p.Exponent) },
            },
        });
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so the real address can be read only after the
        // server has started.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        server = builder.Build();
        server.MapGet("/keys.json", () => Results.Text(json, "application/json"));
        await server.StartAsync();
        Url = server.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First() + "/keys.json";
    }

    /// <summary>
    /// The token is valid from now for one hour; a run that outlasts it needs a new one.
    /// </summary>
    public string Mint(string subject, string email)
    {
        var now = DateTimeOffset.UtcNow;
        return new JsonWebTokenHandler().CreateToken(new SecurityTokenDescriptor
        {
            Claims = new Dictionary<string, object>
            {
                ["iss"] = "https://securetoken.google.com/" + ProjectId,
                ["aud"] = ProjectId,
                ["sub"] = subject,
                ["email"] = email,
                ["email_verified"] = true,
            },
            IssuedAt = now.UtcDateTime,
            NotBefore = now.UtcDateTime,
            Expires = now.AddHours(1).UtcDateTime,
            SigningCredentials = new SigningCredentials(key, SecurityAlgorithms.RsaSha256),
        });
    }

    public async ValueTask DisposeAsync()
    {
        // Still null when StartAsync never ran.
        if (server is not null)
        {
            await server.DisposeAsync();
        }
    }
}
