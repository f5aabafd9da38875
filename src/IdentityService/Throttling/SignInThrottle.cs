namespace IdentityService.Throttling;

/// <summary>
/// Limits password guesses. Failures count per (e-mail address, client address): five are free, then each
/// further attempt waits a back-off from the last failure that doubles from a minute up to an hour, so that
/// guesses from one place never lock the owner out elsewhere. A client address also has a ceiling of
/// failures over all addresses it tries. An attempt is counted as a failure when it starts and taken back
/// when it succeeds, so a burst of parallel guesses cannot slip past the limit; a success clears the pair.
/// </summary>
internal sealed class SignInThrottle(ThrottleStore store)
{
    public const int FreeFailures = 5;
    public const int FailuresPerClient = 20;
    public static readonly TimeSpan FirstBackOff = TimeSpan.FromMinutes(1);
    public static readonly TimeSpan LongestBackOff = TimeSpan.FromHours(1);
    public static readonly TimeSpan ClientWindow = TimeSpan.FromMinutes(15);

    /// <summary>Counts an attempt, or returns null when the pair is backing off or the client is over its ceiling.</summary>
    public Task<Attempt?> TryBeginAsync(string email, string client, CancellationToken ct) =>
        store.RunAsync(async hits =>
        {
            var now = store.Now;
            var pair = PairBucket(email, client);
            var failures = await hits.CountSinceAsync(pair, now - ThrottleStore.LongestWindow, ct);
            if (failures >= FreeFailures && await hits.LatestAsync(pair, ct) is { } latest && now < latest + BackOff(failures))
            {
                return null;
            }

            var byClient = ClientBucket(client);
            if (await hits.CountSinceAsync(byClient, now - ClientWindow, ct) >= FailuresPerClient)
            {
                return null;
            }

            await hits.AddAsync(pair, now, ct);
            return new Attempt(pair, await hits.AddAsync(byClient, now, ct));
        }, ct);

    public Task SucceededAsync(Attempt attempt, CancellationToken ct) =>
        store.RunAsync(async hits =>
        {
            await hits.ClearAsync(attempt.Pair, ct);
            await hits.RemoveAsync(attempt.ClientHit, ct);
            return true;
        }, ct);

    /// <summary>The wait after the <paramref name="failures"/>th failure: none before the free ones are used up.</summary>
    public static TimeSpan BackOff(int failures)
    {
        if (failures < FreeFailures)
        {
            return TimeSpan.Zero;
        }

        var doublings = Math.Min(failures - FreeFailures, 16);
        var wait = FirstBackOff * Math.Pow(2, doublings);
        return wait < LongestBackOff ? wait : LongestBackOff;
    }

    private static string PairBucket(string email, string client) => $"sign-in:{client}:{email}";

    private static string ClientBucket(string client) => $"sign-in-client:{client}";

    internal sealed record Attempt(string Pair, long ClientHit);
}
