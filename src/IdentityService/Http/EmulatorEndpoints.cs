using System.Net;
using IdentityService.Verification;

namespace IdentityService.Http;

/// <summary>The emulator's listing of pending codes, which lets tests follow a mailed link; loopback callers that no proxy forwarded only.</summary>
internal static class EmulatorEndpoints
{
    public static void Map(IEndpointRouteBuilder endpoints) =>
        endpoints.MapGet("/emulator/v1/projects/{project}/oobCodes", ListAsync);

    internal static bool IsLoopback(IPAddress? remote) =>
        remote is not null && IPAddress.IsLoopback(remote.IsIPv4MappedToIPv6 ? remote.MapToIPv4() : remote);

    // A proxy on the same machine connects from loopback; what it forwards is not a local caller. The
    // forwarded-headers step renames X-Forwarded-For to X-Original-For when it unwraps it.
    private static bool CameThroughAProxy(IHeaderDictionary headers) =>
        headers.ContainsKey("X-Forwarded-For") || headers.ContainsKey("X-Original-For") || headers.ContainsKey("Forwarded")
        || headers.ContainsKey("X-Forwarded-Host") || headers.ContainsKey("X-Real-IP");

    private static async Task<IResult> ListAsync(
        string project, HttpContext context, VerificationService verification, IdentityServiceOptions options, CancellationToken ct)
    {
        if (!IsLoopback(context.Connection.RemoteIpAddress) || CameThroughAProxy(context.Request.Headers))
        {
            return Results.NotFound();
        }

        var codes = project == options.ProjectId ? await verification.PendingAsync(email: null, requestType: null, ct) : [];
        return Results.Json(new
        {
            oobCodes = codes.Select(c => new { email = c.Email, oobCode = c.Code, oobLink = c.Link, requestType = c.RequestType }),
        }, IdentityJson.Options);
    }
}
