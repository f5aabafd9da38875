using Engine.Core;
using Engine.Services;

namespace Engine.Tests.Services;

/// <summary>A transport on its own main-thread queue, and a pump that plays the frame loop until a request is done.</summary>
internal sealed class HttpFixture : IDisposable
{
    private readonly SemaphoreSlim _posted = new(0);

    public HttpFixture(HttpMessageHandler? handler = null)
    {
        Queue.Posted += () => _posted.Release();
        Transport = handler is null ? new HttpTransport(Queue) : new HttpTransport(Queue, handler);
    }

    public MainThreadQueue Queue { get; } = new();

    public HttpTransport Transport { get; }

    /// <summary>Waits for the worker to post, without draining.</summary>
    public async Task WaitForPostAsync()
    {
        // A guard against a hang, not a measured limit: every exchange here ends well within it.
        Assert.True(await _posted.WaitAsync(TimeSpan.FromSeconds(20)), "the request never posted its completion");
    }

    public async Task<HttpRequest> RunAsync(HttpRequest request)
    {
        request.Send(Transport);
        while (!request.IsDone)
        {
            await WaitForPostAsync();
            Queue.Drain();
        }

        return request;
    }

    public void Dispose() => Transport.Dispose();
}
