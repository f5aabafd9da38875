/*
 * Accepts loopback connections one at a time on a background task and hands each raw stream to the
 * callback, closing the connection when the callback's task ends. Stopping the listener makes the
 * pending accept fail, and that ends the loop.
 */
using System.Net;
using System.Net.Sockets;

namespace Engine.Tests.Services;

/// <summary>A TCP server on 127.0.0.1 that does something other than speak HTTP with each connection.</summary>
internal sealed class RawTcpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Task _loop;

    public RawTcpServer(Func<NetworkStream, Task> onConnection)
    {
        _listener.Start();
        // The listener was made with port 0, so the real number is known only after Start.
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _loop = Task.Run(async () =>
        {
            while (true)
            {
                TcpClient client;
                try
                {
                    client = await _listener.AcceptTcpClientAsync();
                }
                catch (Exception e) when (e is SocketException or ObjectDisposedException)
                {
                    return;
                }

                using (client)
                {
                    await onConnection(client.GetStream());
                }
            }
        });
    }

    public int Port { get; }

    public void Dispose()
    {
        _listener.Stop();
        _loop.Wait(TimeSpan.FromSeconds(5));
    }
}
