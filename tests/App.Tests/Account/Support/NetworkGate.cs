namespace App.Tests.Account.Support;

/// <summary>
/// The kit's HTTP handler in the tests: passes requests on to the real service, and can hold them until released
/// (a request that is still running) or drop them as an unreachable network would.
/// </summary>
public sealed class NetworkGate : DelegatingHandler
{
    private volatile TaskCompletionSource? _hold;
    private volatile Func<HttpRequestMessage, bool>? _holdOnly;

    public NetworkGate()
        : base(new SocketsHttpHandler { AllowAutoRedirect = false })
    {
    }

    private volatile bool _offline;

    public bool Offline
    {
        get => _offline;
        set => _offline = value;
    }

    /// <summary>When set, every reply's Date header is rewritten to this server time, as a server on that clock would send it.</summary>
    public Func<DateTimeOffset>? ServerClock { get; set; }

    /// <summary>Requests this picks out fail as an unreachable network would, the others pass.</summary>
    public Func<HttpRequestMessage, bool>? Refuse { get; set; }

    /// <summary>Holds every later request, or only those <paramref name="only"/> picks out, until <see cref="Release"/>.</summary>
    public void Hold(Func<HttpRequestMessage, bool>? only = null)
    {
        _holdOnly = only;
        _hold = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    public void Release() => Interlocked.Exchange(ref _hold, null)?.TrySetResult();

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        if (_hold is { } hold && _holdOnly?.Invoke(request) != false)
        {
            await hold.Task.WaitAsync(cancellationToken);
        }

        if (Offline || Refuse?.Invoke(request) == true)
        {
            throw new HttpRequestException("The network is unreachable.");
        }

        var response = await base.SendAsync(request, cancellationToken);
        if (ServerClock is { } serverClock)
        {
            response.Headers.Date = serverClock();
        }

        return response;
    }
}
