/*
 * Accepts loopback connections in a background loop and holds them open without reading or
 * writing, so a client connects and then waits. The constructor starts the loop, EmulatorHost
 * gives the address to dial, and Dispose cancels the loop before closing the listener and the
 * collected sockets.
 */
using System.Net;
using System.Net.Sockets;

namespace Identity.Tests.Support;

/// <summary>Accepts connections on 127.0.0.1 and never answers, like a service that hangs.</summary>
internal sealed class SilentServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly List<Socket> _accepted = [];
    private readonly CancellationTokenSource _stop = new();

    public SilentServer()
    {
        _listener.Start();
        _ = AcceptAsync();
    }

    public string EmulatorHost => $"127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";

    private async Task AcceptAsync()
    {
        try
        {
            while (true)
            {
                var socket = await _listener.AcceptSocketAsync(_stop.Token);
                lock (_accepted)
                {
                    // The reference keeps the socket from being finalised, which would close the
                    // connection and end the client's wait.
                    _accepted.Add(socket);
                }
            }
        }
        catch (OperationCanceledException)
        {
            // Stopped by Dispose.
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        lock (_accepted)
        {
            _accepted.ForEach(s => s.Dispose());
        }
    }
}
