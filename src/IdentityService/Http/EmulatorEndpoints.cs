using System.Net;
using IdentityService.Verification;

namespace IdentityService.Http;

/// <summary>The emulator's listing of pending codes, which lets tests follow a mailed link; loopback callers only.</summary>
internal static class EmulatorEndpoints
{
    public static void Map(IEndpointRouteBuilder endpoints) =>
        endpoints.MapGet("/emulator/v1/projects/{project}/oobCodes", ListAsync);

    internal static bool IsLoopback(IPAddress? remote) =>
        remote is not null && IPAddress.IsLoopback(remote.IsIPv4MappedToIPv6 ? remote.MapToIPv4() : remote);

    private static async Task<IResult> ListAsync(
        string project, HttpContext context, VerificationService verification, IdentityServiceOptions options, CancellationToken ct)
    {
        if (!IsLoopback(context.Connection.RemoteIpAddress))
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
