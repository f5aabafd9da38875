using Backend.Json;
using Microsoft.AspNetCore.Http.HttpResults;

namespace Backend.Auth;

/// <summary>
/// Guards every user request before its handler runs: a bearer ID token that verifies (401 otherwise),
/// an address the token says is verified (403 otherwise, except where the endpoint allows it), a form
/// body within <see cref="UserForm"/>'s limits, and a "_id" (and "useremail", where sent) that belong to
/// the token's user (403 otherwise). A refused request changes nothing.
/// </summary>
internal sealed class UserRequestFilter(IdTokenVerifier verifier) : IEndpointFilter
{
    public const string VerifyFirst = "Verify your e-mail address first.";
    private const string Scheme = "Bearer ";

    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var http = context.HttpContext;
        var header = http.Request.Headers.Authorization.ToString();
        if (!header.StartsWith(Scheme, StringComparison.OrdinalIgnoreCase))
        {
            return Refuse(StatusCodes.Status401Unauthorized, "Sign in again: the request carries no ID token.");
        }
        var user = await verifier.VerifyAsync(header[Scheme.Length..].Trim(), http.RequestAborted);
        if (user is null)
        {
            return Refuse(StatusCodes.Status401Unauthorized, "Sign in again: the ID token was not accepted.");
        }
        if (!user.EmailVerified && http.GetEndpoint()?.Metadata.GetMetadata<AllowUnverifiedEmail>() is null)
        {
            return Refuse(StatusCodes.Status403Forbidden, VerifyFirst);
        }
        var (form, status, reason) = await UserForm.ReadAsync(http.Request, http.RequestAborted);
        if (form is null)
        {
            return Refuse(status, reason);
        }
        var request = context.Arguments.OfType<UserRequest>().Single();
        request.Accept(user, form);
        var id = request.Field("_id");
        if (id is null)
        {
            return Refuse(StatusCodes.Status400BadRequest, "The user id is missing.");
        }
        if (!string.Equals(id, user.Subject, StringComparison.Ordinal))
        {
            return Refuse(StatusCodes.Status403Forbidden, "This account belongs to another user.");
        }
        if (request.Field("useremail") is { } email && !string.Equals(email, user.Email, StringComparison.OrdinalIgnoreCase))
        {
            return Refuse(StatusCodes.Status403Forbidden, "The e-mail address does not match the signed-in user.");
        }
        return await next(context);
    }

    private static JsonHttpResult<ErrorReply> Refuse(int status, string reason) => TypedResults.Json(new ErrorReply(reason), BackendJsonContext.Default.ErrorReply, statusCode: status);
}
