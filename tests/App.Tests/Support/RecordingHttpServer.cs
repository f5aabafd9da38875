using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace App.Tests.Support;

/// <summary>
/// A real HTTP server on a free 127.0.0.1 port that records every request (method, path, content type, form fields
/// in order, headers) and answers each path as the test asked with <see cref="Answer"/>; any other path gets 200 with
/// an empty body. Dispose to stop it.
/// </summary>
public sealed class RecordingHttpServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly Lock _gate = new();
    private readonly List<RecordedRequest> _requests = [];
    private readonly Dictionary<string, Func<RecordedRequest, ServerReply>> _answers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TaskCompletionSource> _held = new(StringComparer.Ordinal);

    private RecordingHttpServer(WebApplication app) => _app = app;

    /// <summary>"http://127.0.0.1:port", no trailing slash.</summary>
    public string BaseAddress { get; private set; } = "";

    /// <summary>What has arrived so far, in arrival order.</summary>
    public IReadOnlyList<RecordedRequest> Requests
    {
        get
        {
            lock (_gate)
            {
                return [.. _requests];
            }
        }
    }

    public static async Task<RecordingHttpServer> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        var app = builder.Build();
        var server = new RecordingHttpServer(app);
        app.Run(server.HandleAsync);
        await app.StartAsync();
        server.BaseAddress = app.Urls.Single().TrimEnd('/');
        return server;
    }

    /// <summary>From now on, answers requests to <paramref name="path"/> (without the query) with this status and body.</summary>
    public void Answer(string path, int status, string body, string contentType = "application/json; charset=utf-8") =>
        Answer(path, new ServerReply(status, body, contentType));

    public void Answer(string path, ServerReply reply) => Answer(path, _ => reply);

    /// <summary>From now on, answers each request to <paramref name="path"/> with what <paramref name="reply"/> makes of it.</summary>
    public void Answer(string path, Func<RecordedRequest, ServerReply> reply)
    {
        lock (_gate)
        {
            _answers[path] = reply;
        }
    }

    /// <summary>
    /// Requests to <paramref name="path"/> are recorded but not answered until the returned action runs, so a
    /// test can look at the screen while a request is in flight however fast the server would have been.
    /// </summary>
    public Action Hold(string path)
    {
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_gate)
        {
            _held[path] = gate;
        }
        return () =>
        {
            lock (_gate)
            {
                _held.Remove(path);
            }
            gate.TrySetResult();
        };
    }

    /// <summary>The requests to <paramref name="path"/>, in arrival order.</summary>
    public IReadOnlyList<RecordedRequest> RequestsTo(string path) => [.. Requests.Where(r => r.Path == path)];

    public async ValueTask DisposeAsync() => await _app.DisposeAsync();

    private async Task HandleAsync(HttpContext context)
    {
        var request = context.Request;
        using var reader = new StreamReader(request.Body);
        var body = await reader.ReadToEndAsync(context.RequestAborted);
        var recorded = new RecordedRequest(
            request.Method,
            request.Path.Value ?? "",
            request.ContentType,
            FormFields(request.ContentType, body),
            request.Headers.ToDictionary(h => h.Key, h => h.Value.ToString(), StringComparer.OrdinalIgnoreCase),
            body,
            request.QueryString.Value ?? "");
        Task held;
        lock (_gate)
        {
            _requests.Add(recorded);
            held = _held.TryGetValue(recorded.Path, out var gate) ? gate.Task : Task.CompletedTask;
        }
        await held.WaitAsync(context.RequestAborted);
        ServerReply reply;
        lock (_gate)
        {
            reply = _answers.TryGetValue(recorded.Path, out var answer) ? answer(recorded) : ServerReply.Empty;
        }

        if (reply.BreakConnection)
        {
            context.Abort();
            return;
        }

        context.Response.StatusCode = reply.Status;
        if (reply.Body.Length > 0)
        {
            context.Response.ContentType = reply.ContentType;
            await context.Response.WriteAsync(reply.Body, context.RequestAborted);
        }
    }

    // Parsed by hand, because the framework's form reader does not keep the order of the fields.
    private static List<KeyValuePair<string, string>> FormFields(string? contentType, string body)
    {
        if (contentType is null || !contentType.StartsWith("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase) || body.Length == 0)
        {
            return [];
        }

        return [.. body.Split('&').Select(pair =>
        {
            var equals = pair.IndexOf('=');
            var name = equals < 0 ? pair : pair[..equals];
            var value = equals < 0 ? "" : pair[(equals + 1)..];
            return new KeyValuePair<string, string>(Decode(name), Decode(value));
        })];
    }

    private static string Decode(string text) => Uri.UnescapeDataString(text.Replace('+', ' '));
}
