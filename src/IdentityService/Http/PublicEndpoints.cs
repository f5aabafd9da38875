using IdentityService.Verification;

namespace IdentityService.Http;

/// <summary>The key set and the verification page: plain GETs that need no API key.</summary>
internal static class PublicEndpoints
{
    public static void Map(IEndpointRouteBuilder endpoints)
    {
        endpoints.MapGet("/identity/v1/jwks.json", (HttpResponse response, IdentitySigningKeys keys) =>
        {
            response.Headers.CacheControl = "public, max-age=3600";
            return Results.Content(keys.KeySetJson, "application/json");
        });
        endpoints.MapGet(VerificationService.VerifyPath, VerifyAsync);
    }

    private static async Task<IResult> VerifyAsync(
        string? oobCode, HttpResponse response, VerificationService verification, CancellationToken ct)
    {
        // The code sits in the address; keep it out of caches and out of the Referer of anything the page links to.
        response.Headers.CacheControl = "no-store";
        response.Headers["Referrer-Policy"] = "no-referrer";
        try
        {
            var account = await verification.ApplyAsync(oobCode, ct);
            return Results.Content(VerifyPage.Verified(account.Email), "text/html; charset=utf-8");
        }
        catch (IdentityException refusal)
        {
            var page = refusal.Code switch
            {
                "EXPIRED_OOB_CODE" => VerifyPage.Expired(),
                "USER_DISABLED" => VerifyPage.Disabled(),
                _ => VerifyPage.Invalid(),
            };
            return Results.Content(page, "text/html; charset=utf-8", statusCode: StatusCodes.Status400BadRequest);
        }
    }
}
