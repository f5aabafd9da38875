/*
 * Sends requests over real loopback connections and checks the result, status, text, error and
 * headers that HttpRequest reports. Two tests send, wait and drain by hand to control the moments
 * in between; the others leave that to HttpFixture.RunAsync, which drains the main-thread queue
 * until the request is done. The other end is chosen by need: LoopbackHttpServer for proper
 * replies, RawTcpServer for broken ones, and a bare TcpListener for one that stays silent.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine.Core;
using Engine.Services;

namespace Engine.Tests.Services;

public sealed class HttpRequestTests : IDisposable
{
    /// <summary>
    /// Made anew for each test case, so a time or size limit set on its transport does not reach
    /// another test.
    /// </summary>
    private readonly HttpFixture _http = new();

    public void Dispose() => _http.Dispose();

    /// <summary>
    /// An error status gives a ProtocolError whose text is the status line, but the body is kept,
    /// so callers can still read the server's explanation. The rupee sign in the first row takes
    /// three bytes in UTF-8 and so checks the decoding as well.
    /// </summary>
    [Theory]
    [InlineData(200, "{\"rate\": \"83.25 ₹\"}", HttpResult.Success, null)]
    [InlineData(201, "", HttpResult.Success, null)]
    [InlineData(404, "no such user", HttpResult.ProtocolError, "HTTP/1.1 404 Not Found")]
    [InlineData(500, "{\"error\": \"boom\"}", HttpResult.ProtocolError, "HTTP/1.1 500 Internal Server Error")]
    public async Task AReplyIsClassifiedByItsStatusAndKeepsItsBody(int status, string body, HttpResult result, string? error)
    {
        using var server = new LoopbackHttpServer(async context =>
        {
            context.Response.StatusCode = status;
            context.Response.ContentType = "application/json; charset=utf-8";
            await context.Response.OutputStream.WriteAsync(Encoding.UTF8.GetBytes(body));
        });

        using var request = await _http.RunAsync(HttpRequest.Get(server.Url + "api/v1/transaction/getExchangeRate"));

        Assert.Equal(result, request.Result);
        Assert.Equal(status, request.ResponseCode);
        Assert.Equal(body, request.Text);
        Assert.Equal(error, request.Error);
    }

    [Fact]
    public async Task AClosedPortIsAConnectionError()
    {
        using var request = await _http.RunAsync(HttpRequest.Get($"http://127.0.0.1:{LoopbackHttpServer.FreePort()}/"));

        Assert.Equal(HttpResult.ConnectionError, request.Result);
        Assert.Equal("Cannot connect to destination host", request.Error);
        // No reply came, so there is no status to report: the code is 0, and the text is empty
        // rather than null.
        Assert.Equal(0, request.ResponseCode);
        Assert.Equal("", request.Text);
    }

    [Theory]
    [InlineData("http", "closes at once", "Failed to receive data")]
    [InlineData("http", "stops mid-body", "Failed to receive data")]
    [InlineData("https", "is not TLS", "Unable to complete SSL connection")]
    public async Task AnExchangeThatBreaksOffIsAConnectionError(string scheme, string server, string error)
    {
        using var peer = new RawTcpServer(async stream =>
        {
            // One reply promises 100 bytes but sends only the 7 of "partial". One answers a TLS
            // greeting with plain HTTP. The default sends nothing at all.
            var reply = server switch
            {
                "stops mid-body" => "HTTP/1.1 200 OK\r\nContent-Length: 100\r\n\r\npartial"u8.ToArray(),
                "is not TLS" => "HTTP/1.1 200 OK\r\nContent-Length: 0\r\n\r\n"u8.ToArray(),
                _ => [],
            };
            // Wait for the request (or the TLS greeting) before answering, so the peer has really spoken.
            _ = await stream.ReadAsync(new byte[4096]);
            await stream.WriteAsync(reply);
        });

        using var request = await _http.RunAsync(HttpRequest.Get($"{scheme}://127.0.0.1:{peer.Port}/"));

        Assert.Equal(HttpResult.ConnectionError, request.Result);
        Assert.Equal(error, request.Error);
        // The 7 bytes that did arrive are not handed on, so a caller cannot take a broken reply
        // for a whole one.
        Assert.Equal("", request.Text);
    }

    [Fact]
    public async Task AServerThatNeverAnswersIsAConnectionErrorOnceTheTimeLimitPasses()
    {
        // The listener's backlog completes the connection, but nothing ever reads or answers.
        var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        try
        {
            // Short enough to end the test quickly, and well inside the 20 seconds the fixture
            // waits for a post.
            _http.Transport.TimeLimit = TimeSpan.FromSeconds(1);
            // The listener was opened on port 0, which lets the system choose, so the real port is
            // known only from LocalEndpoint after Start.
            var url = $"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/";

            using var request = await _http.RunAsync(HttpRequest.Get(url));

            Assert.Equal(HttpResult.ConnectionError, request.Result);
            Assert.Equal("Request timeout", request.Error);
        }
        finally
        {
            silent.Stop();
        }
    }

    [Fact]
    public async Task DisposingARequestInFlightCancelsIt()
    {
        var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        try
        {
            var request = HttpRequest.Get($"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/");
            request.Send(_http.Transport);

            // Disposing cancels the exchange but does not drop the outcome: it is still posted,
            // and the drain marks the request as done, so code waiting for it does not hang.
            request.Dispose();
            await _http.WaitForPostAsync();
            _http.Queue.Drain();

            Assert.True(request.IsDone);
            Assert.Equal(HttpResult.ConnectionError, request.Result);
            Assert.Equal("Request aborted", request.Error);
        }
        finally
        {
            silent.Stop();
        }
    }

    /// <summary>
    /// 1024 is the last size allowed and 1025 the first refused. Both are tried with a declared
    /// length and chunked, because a chunked reply names no total and its size only shows while it
    /// is read.
    /// </summary>
    [Theory]
    [InlineData(1024, false, HttpResult.Success)]
    [InlineData(1025, false, HttpResult.ConnectionError)]
    [InlineData(1024, true, HttpResult.Success)]
    [InlineData(1025, true, HttpResult.ConnectionError)]
    public async Task RepliesLargerThanTheSizeLimitAreConnectionErrors(int size, bool chunked, HttpResult result)
    {
        using var server = new LoopbackHttpServer(async context =>
        {
            context.Response.SendChunked = chunked;
            if (!chunked)
            {
                context.Response.ContentLength64 = size;
            }

            await context.Response.OutputStream.WriteAsync(Encoding.ASCII.GetBytes(new string('x', size)));
        });
        _http.Transport.MaxResponseBytes = 1024;

        using var request = await _http.RunAsync(HttpRequest.Get(server.Url));

        Assert.Equal(result, request.Result);
        Assert.Equal(result == HttpResult.Success ? null : "Response too large", request.Error);
        // A reply over the limit leaves an empty text, not its first 1024 bytes.
        Assert.Equal(result == HttpResult.Success ? size : 0, request.Text.Length);
    }

    [Theory]
    [InlineData(200_000, true)]
    [InlineData(200_000, false)]
    [InlineData(16 * 1024, true)]
    public async Task AReplyLargerThanOneReadBufferArrivesWholeAndInOrder(int size, bool chunked)
    {
        // Each line differs, so that a part copied twice, dropped or out of place changes the text.
        var body = string.Concat(Enumerable.Range(0, size / 8 + 1).Select(i => $"{i,7}\n"))[..size];
        using var server = new LoopbackHttpServer(async context =>
        {
            context.Response.SendChunked = chunked;
            if (!chunked)
            {
                context.Response.ContentLength64 = size;
            }

            var bytes = Encoding.ASCII.GetBytes(body);
            // Each piece is flushed, so that the body travels in parts instead of one block. For
            // 16384 bytes that is three pieces of 5000 and a last one of 1384, which Math.Min cuts
            // to fit.
            for (var at = 0; at < bytes.Length; at += 5000)
            {
                await context.Response.OutputStream.WriteAsync(bytes.AsMemory(at, Math.Min(5000, bytes.Length - at)));
                await context.Response.OutputStream.FlushAsync();
            }
        });

        using var request = await _http.RunAsync(HttpRequest.Get(server.Url));

        Assert.Equal(HttpResult.Success, request.Result);
        Assert.Equal(body, request.Text);
    }

    [Fact]
    public async Task FormFieldsArriveInOrderPercentEncodedWithTheHeadersSet()
    {
        // Filled by the server's handler and compared after the request is done, so that a
        // mismatch fails the test itself and not the handler.
        string? body = null, contentType = null, authorization = null, method = null;
        using var server = new LoopbackHttpServer(async context =>
        {
            using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
            body = await reader.ReadToEndAsync();
            contentType = context.Request.ContentType;
            authorization = context.Request.Headers["Authorization"];
            method = context.Request.HttpMethod;
        });
        var fields = new KeyValuePair<string, string>[]
        {
            new("_id", "u 1"),
            new("wallet", "a&b=c"),
            new("amount", "1+1 ₹"),
            new("empty", ""),
        };
        var request = HttpRequest.PostForm(server.Url + "api/v1/user/withdraw", fields);
        request.SetHeader("Authorization", "Bearer first");
        // Header names ignore letter case, so this replaces the first value instead of adding a
        // second one.
        request.SetHeader("authorization", "Bearer second");

        // RunAsync returns the request it was given, so disposing done disposes request.
        using var done = await _http.RunAsync(request);

        Assert.Equal(HttpResult.Success, done.Result);
        Assert.Equal("POST", method);
        // A space becomes + and a real + becomes %2B, which keeps the two apart. Escaping & and =
        // stops the wallet value from splitting into more fields, the rupee sign turns into its
        // UTF-8 bytes E2 82 B9, and an empty value keeps its name.
        Assert.Equal("_id=u+1&wallet=a%26b%3Dc&amount=1%2B1+%E2%82%B9&empty=", body);
        Assert.Equal("application/x-www-form-urlencoded", contentType);
        Assert.Equal("Bearer second", authorization);
    }

    [Fact]
    public async Task TheOutcomeIsDeliveredOnlyWhenTheMainThreadQueueIsDrained()
    {
        using var server = new LoopbackHttpServer(async context =>
            await context.Response.OutputStream.WriteAsync("ok"u8.ToArray()));
        using var request = HttpRequest.Get(server.Url);

        request.Send(_http.Transport);
        // From here the worker has posted its outcome but nothing has drained the queue, so the
        // request must still look unfinished in every respect checked below.
        await _http.WaitForPostAsync();

        Assert.False(request.IsDone);
        Assert.Equal(HttpResult.InProgress, request.Result);
        Assert.Equal("", request.Text);
        Assert.False(request.Completion.IsCompleted);

        _http.Queue.Drain();

        Assert.True(request.IsDone);
        Assert.Equal(HttpResult.Success, request.Result);
        Assert.Equal("ok", request.Text);
        // Completion ends with the same drain that sets IsDone, so awaiting it and polling agree.
        Assert.True(request.Completion.IsCompletedSuccessfully);
    }

    [Fact]
    public async Task EveryReplysDateHeaderReachesTheTrustedClock()
    {
        // The handler takes one date per request, so the requests must run one after another.
        // Compared with the first date, the second is one second behind and the third almost 32
        // hours ahead.
        var dates = new Queue<string>(["Wed, 23 Dec 2026 01:02:03 GMT", "Wed, 23 Dec 2026 01:02:02 GMT", "Thu, 24 Dec 2026 09:00:00 GMT"]);
        using var server = new LoopbackHttpServer(context =>
        {
            context.Response.Headers["Date"] = dates.Dequeue();
            return Task.CompletedTask;
        });
        // The local time source says 2020 and the manual clock is never advanced, so the 2026
        // times seen below can come only from the server's headers.
        var clock = new TrustedClock(new ManualClock(), () => new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        _http.Transport.DateReceived += clock.TakeServerTime;
        var firstDate = new DateTimeOffset(2026, 12, 23, 1, 2, 3, TimeSpan.Zero);

        using var first = await _http.RunAsync(HttpRequest.Get(server.Url));
        Assert.Equal(firstDate, first.DateHeader);
        Assert.Equal(firstDate.UtcDateTime, clock.UtcNow);

        // A header a second behind agrees with the clock; one a day ahead moves it.
        using var second = await _http.RunAsync(HttpRequest.Get(server.Url));
        Assert.Equal(firstDate.UtcDateTime, clock.UtcNow);
        using var third = await _http.RunAsync(HttpRequest.Get(server.Url));
        Assert.Equal(new DateTimeOffset(2026, 12, 24, 9, 0, 0, TimeSpan.Zero), third.DateHeader);
        // The server sets "Date" and the lookup uses "date", so the letter case of the name does
        // not matter here.
        Assert.Equal("Thu, 24 Dec 2026 09:00:00 GMT", third.ResponseHeaders["date"]);
        Assert.Equal(new DateTime(2026, 12, 24, 9, 0, 0, DateTimeKind.Utc), clock.UtcNow);
    }
}
