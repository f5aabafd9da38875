namespace IdentityService.Http;

/// <summary>Turns an <see cref="IdentityException"/> from a handler into the protocol's 400 reply.</summary>
internal sealed class IdentityErrorFilter : IEndpointFilter
{
    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        try
        {
            return await next(context);
        }
        catch (IdentityException refusal)
        {
            return ErrorReply.BadRequest(refusal.Message);
        }
    }
}
