using System.Net;
using Engine.Core;

namespace Engine.Services;

/// <summary>
/// The one HTTP client of the app, with its connection pool, time limit and reply size limit, and the main-thread
/// queue to which requests hand their completion. Plain <c>http://</c> is refused for every host but loopback.
/// </summary>
public sealed class HttpTransport : IDisposable
{
    public const long DefaultMaxResponseBytes = 4 * 1024 * 1024;

    public static readonly TimeSpan DefaultTimeLimit = TimeSpan.FromSeconds(30);

    private readonly HttpClient _client;
    private TimeSpan _timeLimit = DefaultTimeLimit;
    private long _maxResponseBytes = DefaultMaxResponseBytes;

    public HttpTransport(MainThreadQueue mainThread)
        : this(mainThread, CreateHandler())
    {
    }

    internal HttpTransport(MainThreadQueue mainThread, HttpMessageHandler handler)
    {
        MainThread = mainThread;

        // The time limit is applied per request, so that it also covers reading the body and can be changed later.
        _client = new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }

    /// <summary>Raised on the main thread with the Date header of each reply that carries one, as that request completes.</summary>
    public event Action<DateTimeOffset>? DateReceived;

    /// <summary>How long a whole exchange may take before it ends as a connection error ("Request timeout").</summary>
    public TimeSpan TimeLimit
    {
        get => _timeLimit;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(value, TimeSpan.Zero);
            _timeLimit = value;
        }
    }

    /// <summary>The largest reply body accepted; a larger one ends as a connection error ("Response too large").</summary>
    public long MaxResponseBytes
    {
        get => _maxResponseBytes;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            _maxResponseBytes = value;
        }
    }

    internal MainThreadQueue MainThread { get; }

    internal HttpClient Client => _client;

    public void Dispose() => _client.Dispose();

    internal void RaiseDateReceived(DateTimeOffset date) => DateReceived?.Invoke(date);

    /// <summary>Why a request to this address must not be sent, or null when it may be.</summary>
    internal static string? Refusal(Uri uri)
    {
        if (uri.Scheme == Uri.UriSchemeHttps)
        {
            return null;
        }

        if (uri.Scheme != Uri.UriSchemeHttp)
        {
            return "Unsupported protocol";
        }

        return IsLoopback(uri) ? null : "Insecure connection refused";
    }

    private static bool IsLoopback(Uri uri)
    {
        var host = uri.DnsSafeHost;
        return string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase)
            || (IPAddress.TryParse(host, out var address) && IPAddress.IsLoopback(address));
    }

    private static SocketsHttpHandler CreateHandler() => new()
    {
        // Recycle pooled connections now and then so that a changed DNS entry is picked up.
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AutomaticDecompression = DecompressionMethods.All,

        // A followed redirect would carry the request, and its Authorization header, to a host nobody checked.
        AllowAutoRedirect = false,
    };
}
