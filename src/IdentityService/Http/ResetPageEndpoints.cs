using IdentityService.PasswordReset;

namespace IdentityService.Http;

/// <summary>The page the mailed reset link opens (GET) and the form it posts back (POST); no API key, like the verify page.</summary>
internal static class ResetPageEndpoints
{
    private const string Html = "text/html; charset=utf-8";
    private const int MaxFormBytes = 16 * 1024;

    public static void Map(IEndpointRouteBuilder endpoints)
    {
        endpoints.MapGet(PasswordResetService.ResetPath, ShowAsync);
        endpoints.MapPost(PasswordResetService.ResetPath, SubmitAsync).DisableAntiforgery();
    }

    private static async Task<IResult> ShowAsync(string? oobCode, HttpResponse response, PasswordResetService reset, CancellationToken ct)
    {
        Protect(response);
        try
        {
            var email = await reset.CheckAsync(oobCode, ct);
            return Results.Content(ResetPage.Form(email, oobCode!), Html);
        }
        catch (IdentityException refusal)
        {
            return Refused(refusal);
        }
    }

    // The code in the form is what authorises the change, so a forged post from another site can do nothing without it.
    private static async Task<IResult> SubmitAsync(HttpRequest request, HttpResponse response, PasswordResetService reset, CancellationToken ct)
    {
        Protect(response);
        if (!request.HasFormContentType || request.ContentLength is null or > MaxFormBytes)
        {
            return Results.Content(ResetPage.Invalid(), Html, statusCode: StatusCodes.Status400BadRequest);
        }

        var form = await request.ReadFormAsync(ct);
        var code = form["oobCode"].ToString();
        var password = form["newPassword"].ToString();
        var confirmation = form["confirmPassword"].ToString();
        try
        {
            var email = await reset.CheckAsync(code, ct);
            var problem = !PasswordRule.IsMet(password) ? PasswordRule.Message
                : !string.Equals(password, confirmation, StringComparison.Ordinal) ? "Please ensure both passwords match"
                : null;
            if (problem is not null)
            {
                return Results.Content(ResetPage.Form(email, code, problem), Html, statusCode: StatusCodes.Status400BadRequest);
            }

            var account = await reset.ResetAsync(code, password, ct);
            return Results.Content(ResetPage.Changed(account.Email), Html);
        }
        catch (IdentityException refusal)
        {
            return Refused(refusal);
        }
    }

    // The code sits in the address and the page takes a password: no caches, no Referer, no framing, no outside scripts.
    private static void Protect(HttpResponse response)
    {
        response.Headers.CacheControl = "no-store";
        response.Headers["Referrer-Policy"] = "no-referrer";
        response.Headers["X-Frame-Options"] = "DENY";
        response.Headers.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'; form-action 'self'; frame-ancestors 'none'";
    }

    private static IResult Refused(IdentityException refusal)
    {
        var page = refusal.Code switch
        {
            "EXPIRED_OOB_CODE" => ResetPage.Expired(),
            "USER_DISABLED" => ResetPage.Disabled(),
            _ => ResetPage.Invalid(),
        };
        return Results.Content(page, Html, statusCode: StatusCodes.Status400BadRequest);
    }
}
