/*
 * Checks which addresses HttpTransport agrees to contact. A RecordingHandler stands in for the
 * network, so each case is judged both by the error it reports and by whether a request was really
 * sent. A refusal takes the same way back as a reply: it is posted to the main-thread queue and
 * becomes visible when that is drained.
 */
using Engine.Services;

namespace Engine.Tests.Services;

public sealed class HttpPolicyTests : IDisposable
{
    private readonly RecordingHandler _network = new();
    private readonly HttpFixture _http;

    public HttpPolicyTests() => _http = new HttpFixture(_network);

    public void Dispose() => _http.Dispose();

    [Theory]
    [InlineData("https://backend.example.com/api/v1/user/data", null)]
    [InlineData("http://127.0.0.1:5000/api", null)]
    [InlineData("http://127.8.9.10/", null)]
    [InlineData("http://localhost:5000/", null)]
    [InlineData("http://LOCALHOST/", null)]
    [InlineData("http://[::1]:5000/", null)]
    [InlineData("http://backend.example.com/api/v1/user/data", "Insecure connection refused")]
    [InlineData("http://192.168.1.10/", "Insecure connection refused")]
    [InlineData("http://localhost.example.com/", "Insecure connection refused")]
    [InlineData("http://127.0.0.1.example.com/", "Insecure connection refused")]
    [InlineData("ftp://127.0.0.1/file", "Unsupported protocol")]
    [InlineData("not an address", "Malformed URL")]
    public async Task PlainHttpIsSentOnlyToLoopback(string url, string? refusal)
    {
        var request = HttpRequest.PostForm(url, [new("_id", "u1")]);

        request.Send(_http.Transport);
        await _http.WaitForPostAsync();
        // Holds for refusals too, so a caller never finds the request done straight after sending
        // it.
        Assert.False(request.IsDone);
        _http.Queue.Drain();

        Assert.True(request.IsDone);
        Assert.Equal(refusal, request.Error);
        if (refusal is null)
        {
            Assert.Equal(HttpResult.Success, request.Result);
            Assert.Single(_network.Sent);
        }
        else
        {
            Assert.Equal(HttpResult.ConnectionError, request.Result);
            Assert.Empty(_network.Sent);
        }
    }
}
