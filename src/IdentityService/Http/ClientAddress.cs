namespace IdentityService.Http;

/// <summary>
/// The address a request came from, as the throttles key it. Behind a trusted proxy the host's forwarded-headers
/// step has already put the client's own address here; from anywhere else a forwarded header is not believed.
/// </summary>
internal static class ClientAddress
{
    public static string Of(HttpContext context) => context.Connection.RemoteIpAddress is { } remote
        ? (remote.IsIPv4MappedToIPv6 ? remote.MapToIPv4() : remote).ToString()
        : "unknown";
}
