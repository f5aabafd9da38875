namespace IdentityService.Throttling;

/// <summary>
/// Sliding-window limits on requests that cost the service or a person something: creating accounts and
/// sending mail. A request over any of its limits is refused and not counted.
/// </summary>
internal sealed class RequestThrottle
{
    /// <summary>Sign-ups from one client address.</summary>
    public static readonly IReadOnlyList<ThrottleLimit> SignUpsPerClient = [new(10, TimeSpan.FromHours(1))];

    /// <summary>Mails of one kind to one account: one every 30 seconds, 20 a day.</summary>
    public static readonly IReadOnlyList<ThrottleLimit> MailsPerAccount = [new(1, TimeSpan.FromSeconds(30)), new(20, TimeSpan.FromDays(1))];

    private readonly ThrottleStore _store;

    public RequestThrottle(ThrottleStore store) => _store = store;

    /// <summary>Counts a sign-up from the client address, or returns false when it has had its share.</summary>
    public Task<bool> TryTakeSignUpAsync(string client, CancellationToken ct) => TryTakeAsync("sign-up:" + client, SignUpsPerClient, ct);

    /// <summary>Counts a mail of the kind (such as VERIFY_EMAIL) to the account, or returns false when it had one too recently or too many today.</summary>
    public Task<bool> TryTakeMailAsync(string requestType, string localId, CancellationToken ct) =>
        TryTakeAsync($"mail:{requestType}:{localId}", MailsPerAccount, ct);

    /// <summary>Counts a request in <paramref name="bucket"/>, or returns false (counting nothing) when it is over a limit.</summary>
    public Task<bool> TryTakeAsync(string bucket, IReadOnlyList<ThrottleLimit> limits, CancellationToken ct) =>
        _store.RunAsync(async hits =>
        {
            var now = _store.Now;
            foreach (var limit in limits)
            {
                if (await hits.CountSinceAsync(bucket, now - limit.Window, ct) >= limit.Count)
                {
                    return false;
                }
            }

            await hits.AddAsync(bucket, now, ct);
            return true;
        }, ct);
}
