using System.Diagnostics;

namespace Backend.Logging;

/// <summary>
/// One line per request: method, path, status and time taken. Never the query, the headers (which
/// carry the token), the form or the reply, so no personal data reaches the log.
/// </summary>
internal sealed partial class RequestLogMiddleware(RequestDelegate next, ILogger<RequestLogMiddleware> log)
{
    public async Task InvokeAsync(HttpContext context)
    {
        if (!log.IsEnabled(LogLevel.Information))
        {
            await next(context);
            return;
        }
        var started = Stopwatch.GetTimestamp();
        try
        {
            await next(context);
        }
        finally
        {
            Completed(log, context.Request.Method, context.Request.Path.Value ?? "", context.Response.StatusCode,
                Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "{Method} {Path} -> {Status} in {Elapsed:0.0} ms")]
    private static partial void Completed(ILogger logger, string method, string path, int status, double elapsed);
}
