using Backend.Json;

namespace Backend.Logging;

/// <summary>
/// A request under /api that fails in a way no handler foresaw answers 500 with the JSON error the app shows,
/// instead of an empty body, and the failure is logged by type and message (never the request's form or token).
/// </summary>
internal sealed partial class UnexpectedErrorMiddleware(RequestDelegate next, ILogger<UnexpectedErrorMiddleware> log)
{
    public const string Reason = "Something went wrong on our side. Try again in a moment.";

    public async Task InvokeAsync(HttpContext context)
    {
        try
        {
            await next(context);
        }
        catch (Exception ex) when (!context.RequestAborted.IsCancellationRequested && context.Request.Path.StartsWithSegments("/api"))
        {
            Failed(log, context.Request.Method, context.Request.Path.Value ?? "", ex.GetType().Name, ex.Message);
            if (context.Response.HasStarted)
            {
                throw;
            }
            context.Response.Clear();
            context.Response.StatusCode = StatusCodes.Status500InternalServerError;
            await context.Response.WriteAsJsonAsync(new ErrorReply(Reason), BackendJsonContext.Default.ErrorReply);
        }
    }

    [LoggerMessage(Level = LogLevel.Error, Message = "{Method} {Path} failed: {Error}: {Reason}")]
    private static partial void Failed(ILogger logger, string method, string path, string error, string reason);
}
