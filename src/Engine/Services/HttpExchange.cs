/*
 * Sends one request through the transport's client and turns the reply, a timeout, an abort or a
 * network failure into an HttpOutcome, so callers read a result instead of catching those
 * exceptions. RunAsync takes the status and headers first, then ReadTextAsync reads the body under
 * a byte limit and Decode makes it text. Other exception types still reach the caller. No state is
 * kept between exchanges.
 */
using System.Buffers;
using System.Net.Http.Headers;
using System.Text;

namespace Engine.Services;

/// <summary>Runs one exchange off the main thread and classifies how it ended.</summary>
internal static class HttpExchange
{
    public const string TimeoutError = "Request timeout";
    public const string AbortedError = "Request aborted";
    public const string TooLargeError = "Response too large";

    private const int InitialBuffer = 16 * 1024;

    public static async Task<HttpOutcome> RunAsync(HttpTransport transport, HttpRequestMessage message, CancellationToken abort)
    {
        // One token covers sending and reading the body, so the time limit applies to the exchange
        // as a whole.
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(abort);
        limit.CancelAfter(transport.TimeLimit);
        // Declared outside the try so the catch blocks can report what had arrived: 0 and no
        // headers before a reply, but for instance 200 with its headers when the body breaks off.
        var code = 0L;
        var headers = HttpOutcome.NoHeaders;
        DateTimeOffset? date = null;
        try
        {
            // Returning at the headers keeps HttpClient from buffering the body itself, which
            // leaves the size limit to ReadTextAsync.
            using var response = await transport.Client
                .SendAsync(message, HttpCompletionOption.ResponseHeadersRead, limit.Token)
                .ConfigureAwait(false);
            code = (long)response.StatusCode;
            headers = Collect(response);
            date = response.Headers.Date;

            var text = await ReadTextAsync(response.Content, transport.MaxResponseBytes, limit.Token).ConfigureAwait(false);
            if (text is null)
            {
                return new HttpOutcome(HttpResult.ConnectionError, code, TooLargeError, "", headers, date);
            }

            // A status of 400 or above keeps its body, so the caller can read the server's
            // explanation; 399 and below count as success.
            return code >= 400
                ? new HttpOutcome(HttpResult.ProtocolError, code, StatusLine(response), text, headers, date)
                : new HttpOutcome(HttpResult.Success, code, null, text, headers, date);
        }
        catch (OperationCanceledException)
        {
            // Both causes cancel the linked token, so the caller's own token tells them apart; an
            // abort wins if both have happened.
            var error = abort.IsCancellationRequested ? AbortedError : TimeoutError;
            return new HttpOutcome(HttpResult.ConnectionError, code, error, "", headers, date);
        }
        catch (HttpRequestException e)
        {
            return new HttpOutcome(HttpResult.ConnectionError, code, Describe(e.HttpRequestError, e), "", headers, date);
        }
        catch (HttpIOException e)
        {
            // Handled before its base type IOException because it carries an error kind that
            // Describe can map.
            return new HttpOutcome(HttpResult.ConnectionError, code, Describe(e.HttpRequestError, e), "", headers, date);
        }
        catch (IOException e)
        {
            return new HttpOutcome(HttpResult.ConnectionError, code, $"Failed to receive data: {e.Message}", "", headers, date);
        }
    }

    private static string Describe(HttpRequestError error, Exception e) => error switch
    {
        HttpRequestError.NameResolutionError => "Cannot resolve destination host",
        HttpRequestError.ConnectionError => "Cannot connect to destination host",
        HttpRequestError.SecureConnectionError => "Unable to complete SSL connection",
        HttpRequestError.ResponseEnded => "Failed to receive data",
        _ => e.Message,
    };

    /// <summary>
    /// Without a reason phrase the trailing blank is trimmed, as in "HTTP/1.1 599".
    /// </summary>
    private static string StatusLine(HttpResponseMessage response) =>
        $"HTTP/{response.Version.Major}.{response.Version.Minor} {(int)response.StatusCode} {response.ReasonPhrase}".TrimEnd();

    // The headers as they arrived: enumerating the typed collections would parse every value into objects nobody reads.
    private static Dictionary<string, string> Collect(HttpResponseMessage response)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        Add(headers, response.Headers.NonValidated);
        // Content headers such as Content-Type live in a separate collection, so both are merged.
        Add(headers, response.Content.Headers.NonValidated);
        return headers;
    }

    private static void Add(Dictionary<string, string> headers, HttpHeadersNonValidated raw)
    {
        foreach (var (name, values) in raw)
        {
            // Repeated headers become one entry: values "a" and "b" give "a, b".
            headers[name] = values.Count == 1 ? values.ToString() : string.Join(", ", values);
        }
    }

    /// <summary>
    /// The body as text, or null when it is larger than <paramref name="maxBytes"/>; stops reading as soon as it is.
    /// The bytes go through a pooled buffer straight into the text: a refresh reads several replies a minute.
    /// </summary>
    private static async Task<string?> ReadTextAsync(HttpContent content, long maxBytes, CancellationToken cancel)
    {
        var announced = content.Headers.ContentLength;
        // An unknown length is null and compares false, so such a body goes on to be counted while
        // it is read.
        if (announced > maxBytes)
        {
            return null;
        }

        await using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        // The extra byte leaves room for the final empty read: 1000 announced bytes ask for 1001.
        // The first request is capped at 64 KB, however large the announced length.
        var buffer = ArrayPool<byte>.Shared.Rent((int)Math.Clamp(announced + 1 ?? InitialBuffer, 1, Math.Min(maxBytes + 1, InitialBuffer * 4)));
        try
        {
            var length = 0;
            while (true)
            {
                // A full buffer must grow before the next read, since reading into an empty span
                // returns 0 and would look like the end of the body.
                if (length == buffer.Length)
                {
                    if (length > maxBytes)
                    {
                        return null;
                    }

                    var larger = ArrayPool<byte>.Shared.Rent((int)Math.Min((long)buffer.Length * 2, maxBytes + 1));
                    // Copied before the old buffer goes back to the pool, where another renter
                    // could overwrite it.
                    buffer.AsSpan(0, length).CopyTo(larger);
                    ArrayPool<byte>.Shared.Return(buffer);
                    buffer = larger;
                }

                var read = await stream.ReadAsync(buffer.AsMemory(length), cancel).ConfigureAwait(false);
                if (read == 0)
                {
                    break;
                }

                length += read;
                if (length > maxBytes)
                {
                    return null;
                }
            }

            return Decode(buffer.AsSpan(0, length), content.Headers.ContentType);
        }
        finally
        {
            // Returns whichever buffer is current; the decoded string is already a separate copy.
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private static string Decode(ReadOnlySpan<byte> body, MediaTypeHeaderValue? contentType)
    {
        var encoding = Encoding.UTF8;
        if (contentType?.CharSet is { Length: > 0 } charset)
        {
            try
            {
                // The charset may arrive in quotes, which GetEncoding would not recognise.
                encoding = Encoding.GetEncoding(charset.Trim('"'));
            }
            catch (ArgumentException)
            {
                // An unknown charset is read as UTF-8, the encoding every reply of ours uses.
            }
        }

        var text = encoding.GetString(body);
        // GetString keeps a leading byte order mark as a character, so it is cut off here.
        return text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
    }
}
