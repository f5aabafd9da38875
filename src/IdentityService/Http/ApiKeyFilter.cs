namespace IdentityService.Http;

/// <summary>Refuses protocol calls whose <c>key</c> query parameter is missing or not the configured API key.</summary>
internal sealed class ApiKeyFilter(IdentityServiceOptions options) : IEndpointFilter
{
    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var keys = context.HttpContext.Request.Query["key"];
        if (keys.Count != 1 || !string.Equals(keys[0], options.ApiKey, StringComparison.Ordinal))
        {
            return ErrorReply.PermissionDenied();
        }

        return await next(context);
    }
}
