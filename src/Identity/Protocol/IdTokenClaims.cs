using System.Buffers.Text;
using System.Text.Json;

namespace Identity.Protocol;

/// <summary>
/// Reads a claim of an ID token the kit holds. The kit does not check the signature: the service that
/// receives the token does; this only tells the kit whether a token it holds is out of date, and when the
/// service issued it.
/// </summary>
internal static class IdTokenClaims
{
    // Unix seconds of 1 January 10000, past which a date-time cannot go.
    private const long LatestIssueSeconds = 253402300800;

    /// <summary>True when the token's <c>email_verified</c> claim is true; false for any token it cannot read.</summary>
    public static bool SaysEmailVerified(string? idToken)
    {
        var parts = idToken?.Split('.');
        if (parts is not { Length: 3 })
        {
            return false;
        }
        try
        {
            using var payload = JsonDocument.Parse(Base64Url.DecodeFromChars(parts[1]));
            return payload.RootElement.ValueKind == JsonValueKind.Object
                && payload.RootElement.TryGetProperty("email_verified", out var verified)
                && verified.ValueKind == JsonValueKind.True;
        }
        catch (Exception e) when (e is FormatException or JsonException)
        {
            return false;
        }
    }

    /// <summary>The token's issue time (its <c>iat</c> claim), or null for a token without one it can read.</summary>
    public static DateTimeOffset? IssuedAt(string? idToken)
    {
        var parts = idToken?.Split('.');
        if (parts is not { Length: 3 })
        {
            return null;
        }
        try
        {
            using var payload = JsonDocument.Parse(Base64Url.DecodeFromChars(parts[1]));
            return payload.RootElement.ValueKind == JsonValueKind.Object
                && payload.RootElement.TryGetProperty("iat", out var iat)
                && iat.TryGetInt64(out var seconds)
                && seconds is > 0 and < LatestIssueSeconds
                ? DateTimeOffset.FromUnixTimeSeconds(seconds)
                : null;
        }
        catch (Exception e) when (e is FormatException or JsonException)
        {
            return null;
        }
    }
}
