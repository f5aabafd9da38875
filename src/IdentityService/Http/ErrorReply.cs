/*
 * Builds the 400 and 403 JSON replies; each factory repeats its message at the top of the body and
 * in a one-item errors list, then serialises with IdentityJson.Options.
 */
namespace IdentityService.Http;

/// <summary>The protocol's error envelope: <c>{"error":{"code":..,"message":..,"errors":[..],"status":..}}</c>.</summary>
internal sealed record ErrorReply(ErrorReply.Body Error)
{
    /// <summary>
    /// The null status is left out of the JSON, because those options skip nulls when writing.
    /// </summary>
    public static IResult BadRequest(string message) =>
        Results.Json(new ErrorReply(new Body(400, message, [new Item(message, "invalid", "global")], null)),
            IdentityJson.Options, statusCode: StatusCodes.Status400BadRequest);

    public static IResult PermissionDenied()
    {
        const string message = "API key not valid. Please pass a valid API key.";
        return Results.Json(new ErrorReply(new Body(403, message, [new Item(message, "forbidden", "global")], "PERMISSION_DENIED")),
            IdentityJson.Options, statusCode: StatusCodes.Status403Forbidden);
    }

    internal sealed record Body(int Code, string Message, IReadOnlyList<Item> Errors, string? Status);

    internal sealed record Item(string Message, string Reason, string Domain);
}
