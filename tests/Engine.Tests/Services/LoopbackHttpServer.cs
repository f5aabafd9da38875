/*
 * Runs an HttpListener on a free loopback port and passes requests to the handler one after
 * another on a background task. The constructor returns with the server already listening, and
 * Dispose closes the listener, which ends the loop.
 */
using System.Net;
using System.Net.Sockets;

namespace Engine.Tests.Services;

/// <summary>A real HTTP server on 127.0.0.1 that answers every request with the given handler.</summary>
internal sealed class LoopbackHttpServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Func<HttpListenerContext, Task> _handler;
    private readonly Task _loop;

    public LoopbackHttpServer(Func<HttpListenerContext, Task> handler)
    {
        _handler = handler;
        var port = FreePort();
        Url = $"http://127.0.0.1:{port}/";
        _listener.Prefixes.Add(Url);
        _listener.Start();
        // Must come after Start, since the loop ends at once if the listener is not listening.
        _loop = Task.Run(ServeAsync);
    }

    public string Url { get; }

    public static int FreePort()
    {
        // Port 0 lets the system choose an unused port, and the probe is stopped so that the
        // caller can bind that number.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        _listener.Close();
        // Waits for the loop to end, for at most five seconds; an exception thrown by the handler
        // surfaces here.
        _loop.Wait(TimeSpan.FromSeconds(5));
    }

    private async Task ServeAsync()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            await _handler(context);
            context.Response.Close();
        }
    }
}
