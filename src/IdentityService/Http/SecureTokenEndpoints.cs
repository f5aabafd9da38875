/*
 * Exchanges a refresh token for a new ID token. RefreshAsync gets its two fields from ReadAsync,
 * which accepts a form or JSON, checks them, and hands the token to AccountService. Refusals are
 * thrown as IdentityException, so the group passed to Map must carry IdentityErrorFilter to turn
 * them into 400 replies.
 */
using System.Globalization;
using IdentityService.Accounts;
using IdentityService.Tokens;

namespace IdentityService.Http;

/// <summary>The <c>securetoken.googleapis.com/v1/token</c> call: a refresh token for a fresh ID token.</summary>
internal static class SecureTokenEndpoints
{
    public static void Map(RouteGroupBuilder secureToken) => secureToken.MapPost("/token", RefreshAsync);

    private static async Task<IResult> RefreshAsync(
        HttpRequest request, AccountService service, IdentityServiceOptions options, CancellationToken ct)
    {
        var (grantType, refreshToken) = await ReadAsync(request, ct);
        // A field missing from a form arrives as an empty string, one missing from JSON as null;
        // both must be refused here.
        if (string.IsNullOrEmpty(grantType))
        {
            throw new IdentityException("MISSING_GRANT_TYPE");
        }

        if (grantType != "refresh_token")
        {
            throw new IdentityException("INVALID_GRANT_TYPE");
        }

        if (string.IsNullOrEmpty(refreshToken))
        {
            throw new IdentityException("MISSING_REFRESH_TOKEN");
        }

        var session = await service.RefreshAsync(refreshToken, ct);
        // The ID token goes out twice, as access_token and as id_token.
        return Results.Json(new TokenReply(session.IdToken, IdTokens.LifetimeSeconds.ToString(CultureInfo.InvariantCulture),
            "Bearer", session.RefreshToken, session.IdToken, session.Account.LocalId, options.ProjectId), IdentityJson.Options);
    }

    private static async Task<(string? GrantType, string? RefreshToken)> ReadAsync(HttpRequest request, CancellationToken ct)
    {
        if (request.HasFormContentType)
        {
            try
            {
                var form = await request.ReadFormAsync(ct);
                return (form["grant_type"].ToString(), form["refresh_token"].ToString());
            }
            catch (InvalidDataException)
            {
                throw new IdentityException("INVALID_ARGUMENT", "Invalid form payload received.");
            }
        }

        // Without a form content type the body is parsed as JSON; a zero-length one yields null
        // fields and ends as MISSING_GRANT_TYPE.
        var body = await RequestBody.ReadJsonAsync<TokenRequest>(request, ct);
        return (body.GrantType, body.RefreshToken);
    }
}
