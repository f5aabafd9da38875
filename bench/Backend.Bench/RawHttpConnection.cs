using System.Buffers.Text;
using System.Net.Sockets;
using System.Text;

namespace Backend.Bench;

/// <summary>
/// One keep-alive HTTP/1.1 connection that sends the same prepared request again and again and reads each reply to
/// its end (by its length or its chunks). A request costs the generator two system calls and a little parsing, far
/// less than through HttpClient, so that the servers and not the generator limit the scale-out run.
/// </summary>
internal sealed class RawHttpConnection : IDisposable
{
    private readonly Socket _socket;
    private readonly byte[] _request;
    private readonly byte[] _buffer = new byte[64 * 1024];
    private int _start;
    private int _end;

    private RawHttpConnection(Socket socket, byte[] request)
    {
        _socket = socket;
        _request = request;
    }

    public static async Task<RawHttpConnection> OpenAsync(Uri server, string path, string bearer, string form)
    {
        var body = Encoding.ASCII.GetBytes(form);
        var head = Encoding.ASCII.GetBytes(
            $"POST {path} HTTP/1.1\r\nHost: {server.Authority}\r\nAuthorization: Bearer {bearer}\r\n" +
            $"Content-Type: application/x-www-form-urlencoded\r\nContent-Length: {body.Length}\r\n\r\n");
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        await socket.ConnectAsync(server.Host, server.Port);
        return new RawHttpConnection(socket, [.. head, .. body]);
    }

    /// <summary>Sends the request and reads the whole reply; true when it was 200 OK.</summary>
    public async Task<bool> ExchangeAsync()
    {
        for (var sent = 0; sent < _request.Length;)
        {
            sent += await _socket.SendAsync(_request.AsMemory(sent), SocketFlags.None);
        }

        var status = await LineAsync();
        var ok = status.Length >= 12 && _buffer.AsSpan(status.Start + 9, 3).SequenceEqual("200"u8);
        long length = 0;
        var chunked = false;
        while (await LineAsync() is { Length: > 0 } header)
        {
            var text = _buffer.AsSpan(header.Start, header.Length);
            if (text.Length > 15 && Ascii.EqualsIgnoreCase(text[..15], "content-length:"u8))
            {
                if (!Utf8Parser.TryParse(text[15..].Trim((byte)' '), out length, out _))
                {
                    throw new InvalidDataException("A reply's length is not a number.");
                }
            }
            else if (Ascii.EqualsIgnoreCase(text, "transfer-encoding: chunked"u8))
            {
                chunked = true;
            }
        }

        if (!chunked)
        {
            await SkipAsync(length);
            return ok;
        }

        while (true)
        {
            var line = await LineAsync();
            if (!Utf8Parser.TryParse(_buffer.AsSpan(line.Start, line.Length), out int size, out _, 'x'))
            {
                throw new InvalidDataException("A reply's chunk size is not a number.");
            }

            if (size == 0)
            {
                while ((await LineAsync()).Length > 0)
                {
                    // Trailers, if any.
                }

                return ok;
            }

            await SkipAsync(size);
            await LineAsync();
        }
    }

    public void Dispose() => _socket.Dispose();

    /// <summary>The next line of the reply, as where it lies in the buffer (valid until the next read).</summary>
    private async ValueTask<(int Start, int Length)> LineAsync()
    {
        while (true)
        {
            var at = _buffer.AsSpan(_start, _end - _start).IndexOf("\r\n"u8);
            if (at >= 0)
            {
                var line = (_start, at);
                _start += at + 2;
                return line;
            }

            await FillAsync();
        }
    }

    private async ValueTask SkipAsync(long count)
    {
        while (count > 0)
        {
            if (_start == _end)
            {
                await FillAsync();
            }

            var take = (int)Math.Min(count, _end - _start);
            _start += take;
            count -= take;
        }
    }

    private async ValueTask FillAsync()
    {
        if (_start > 0)
        {
            _buffer.AsSpan(_start, _end - _start).CopyTo(_buffer);
            _end -= _start;
            _start = 0;
        }

        if (_end == _buffer.Length)
        {
            throw new InvalidDataException("A line of the reply is longer than the connection's buffer.");
        }

        var read = await _socket.ReceiveAsync(_buffer.AsMemory(_end), SocketFlags.None);
        if (read == 0)
        {
            throw new IOException("The server closed the connection.");
        }

        _end += read;
    }
}
