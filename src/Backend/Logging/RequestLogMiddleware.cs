using System.Diagnostics;

namespace Backend.Logging;

/// <summary>
/// One line per request: method, path, status and time taken, written once the response has been sent so
/// that the status is the one the client got (a failure the server turns into 500 included). Never the
/// query, the headers (which carry the token), the form or the reply, so no personal data reaches the log.
/// </summary>
internal sealed partial class RequestLogMiddleware(RequestDelegate next, ILogger<RequestLogMiddleware> log)
{
    public Task InvokeAsync(HttpContext context)
    {
        if (log.IsEnabled(LogLevel.Information))
        {
            var started = Stopwatch.GetTimestamp();
            var method = context.Request.Method;
            var path = context.Request.Path.Value ?? "";
            context.Response.OnCompleted(() =>
            {
                Completed(log, method, path, context.Response.StatusCode, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                return Task.CompletedTask;
            });
        }
        return next(context);
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "{Method} {Path} -> {Status} in {Elapsed:0.0} ms")]
    private static partial void Completed(ILogger logger, string method, string path, int status, double elapsed);
}
