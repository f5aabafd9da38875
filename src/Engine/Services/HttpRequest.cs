using Engine.Core;

namespace Engine.Services;

/// <summary>
/// One HTTP exchange: a form-encoded POST or a plain GET. <see cref="Send"/> returns at once; the outcome is
/// filled in on the main thread, when the main-thread queue runs the completion, and only then does
/// <see cref="IsDone"/> turn true. A routine waits with <c>WaitUntil(() =&gt; request.IsDone)</c>; other code may
/// await <see cref="Completion"/>. Every sent request completes exactly once, whatever goes wrong.
/// </summary>
public sealed class HttpRequest : IDisposable
{
    private readonly HttpMethod _method;
    private readonly Uri? _uri;
    private readonly IReadOnlyList<KeyValuePair<string, string>>? _form;
    private readonly List<KeyValuePair<string, string>> _headers = [];
    private readonly TaskCompletionSource _completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly CancellationTokenSource _abort = new();
    private bool _sent;
    private bool _disposed;

    private HttpRequest(HttpMethod method, string url, IReadOnlyList<KeyValuePair<string, string>>? form)
    {
        ArgumentNullException.ThrowIfNull(url);
        _method = method;
        Url = url;
        _form = form;

        // A malformed address is reported through the outcome, like every other failure, so the caller's wait ends.
        _uri = Uri.TryCreate(url, UriKind.Absolute, out var uri) ? uri : null;
    }

    public string Url { get; }

    public string Method => _method.Method;

    /// <summary>True once the outcome has been delivered on the main thread.</summary>
    public bool IsDone { get; private set; }

    public HttpResult Result { get; private set; } = HttpResult.InProgress;

    /// <summary>The reply's status code, or 0 when no reply arrived.</summary>
    public long ResponseCode { get; private set; }

    /// <summary>The client's description of a failure, such as "HTTP/1.1 404 Not Found" or "Request timeout"; null on success.</summary>
    public string? Error { get; private set; }

    /// <summary>The reply body as text whenever a whole one arrived, also with an error status; else empty.</summary>
    public string Text { get; private set; } = "";

    /// <summary>The reply's headers by case-insensitive name, several values joined with ", ".</summary>
    public IReadOnlyDictionary<string, string> ResponseHeaders { get; private set; } = HttpOutcome.NoHeaders;

    public DateTimeOffset? DateHeader { get; private set; }

    /// <summary>Completes on the main thread together with <see cref="IsDone"/>; never faults.</summary>
    public Task Completion => _completion.Task;

    public static HttpRequest Get(string url) => new(HttpMethod.Get, url, null);

    /// <summary>A POST whose body is the fields, in the given order, as <c>application/x-www-form-urlencoded</c> UTF-8.</summary>
    public static HttpRequest PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields)
    {
        ArgumentNullException.ThrowIfNull(fields);
        return new(HttpMethod.Post, url, [.. fields]);
    }

    /// <summary>Adds a request header, replacing one of the same name; only before <see cref="Send"/>.</summary>
    public void SetHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(value);
        if (value.AsSpan().IndexOfAny('\r', '\n') >= 0)
        {
            throw new ArgumentException("A header value cannot contain a line break.", nameof(value));
        }

        if (_sent)
        {
            throw new InvalidOperationException("Headers cannot change after the request was sent.");
        }

        _headers.RemoveAll(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
        _headers.Add(new(name, value));
    }

    /// <summary>
    /// Starts the exchange on <paramref name="transport"/>, or on the one registered with the current runtime,
    /// and returns at once.
    /// </summary>
    public void Send(HttpTransport? transport = null)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_sent)
        {
            throw new InvalidOperationException("A request can be sent only once.");
        }

        var target = transport ?? Runtime.Current?.Services.TryGet<HttpTransport>()
            ?? throw new InvalidOperationException("No HTTP transport: pass one or register one with the runtime's services.");
        _sent = true;

        var refusal = _uri is null ? "Malformed URL" : HttpTransport.Refusal(_uri);
        if (refusal is not null)
        {
            target.MainThread.Post(() => Complete(target, HttpOutcome.Failed(refusal)));
            return;
        }

        _ = RunAsync(target, BuildMessage(_uri!));
    }

    /// <summary>Releases the request; one still in flight is cancelled and completes as "Request aborted".</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _abort.Cancel();
    }

    private HttpRequestMessage BuildMessage(Uri uri)
    {
        var message = new HttpRequestMessage(_method, uri);
        if (_form is not null)
        {
            message.Content = new FormUrlEncodedContent(_form);
        }

        foreach (var (name, value) in _headers)
        {
            if (!message.Headers.TryAddWithoutValidation(name, value))
            {
                message.Content?.Headers.Remove(name);
                message.Content?.Headers.TryAddWithoutValidation(name, value);
            }
        }

        return message;
    }

    private async Task RunAsync(HttpTransport transport, HttpRequestMessage message)
    {
        HttpOutcome outcome;
        try
        {
            outcome = await HttpExchange.RunAsync(transport, message, _abort.Token).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            // The last line of defence for the promise that every request completes: anything the exchange did
            // not expect is logged and becomes a connection error instead of a wait that never ends.
            Log.Error($"HTTP {Method} {Url} failed unexpectedly: {e}");
            outcome = HttpOutcome.Failed(e.Message);
        }
        finally
        {
            message.Dispose();
        }

        transport.MainThread.Post(() => Complete(transport, outcome));
    }

    private void Complete(HttpTransport transport, HttpOutcome outcome)
    {
        Result = outcome.Result;
        ResponseCode = outcome.ResponseCode;
        Error = outcome.Error;
        Text = outcome.Text;
        ResponseHeaders = outcome.Headers;
        DateHeader = outcome.Date;
        IsDone = true;
        try
        {
            if (outcome.Date is { } date)
            {
                transport.RaiseDateReceived(date);
            }
        }
        finally
        {
            _completion.TrySetResult();
        }
    }
}
