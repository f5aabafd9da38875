namespace Backend.Storage;

/// <summary>
/// A question asked on behalf of many callers at once, one asking at a time. The answer of an asking begun after a
/// caller arrived serves that caller as well as an asking of its own would, since it has seen everything that happened
/// before the caller came; so callers that arrive together share one asking, and nobody queues on a lock behind a
/// preempted asker. A caller never takes the answer of an asking begun before it arrived.
/// </summary>
internal sealed class SharedAsk(Func<long> ask)
{
    private readonly Lock gate = new();
    private long begun;
    private volatile Answer latest = new(0, 0);

    public long Ask()
    {
        var arrived = Interlocked.Read(ref begun);
        var spin = new SpinWait();
        while (true)
        {
            var answer = latest;
            if (answer.Asking > arrived)
            {
                return answer.Value;
            }
            if (gate.TryEnter())
            {
                try
                {
                    answer = latest;
                    if (answer.Asking > arrived)
                    {
                        return answer.Value;
                    }
                    var asking = Interlocked.Increment(ref begun);
                    var value = ask();
                    latest = new Answer(asking, value);
                    return value;
                }
                finally
                {
                    gate.Exit();
                }
            }
            // An asking is under way, begun before this caller or after it: its answer or the next one will do.
            spin.SpinOnce(sleep1Threshold: -1);
        }
    }

    /// <summary>What the <paramref name="Asking"/>-th asking found.</summary>
    private sealed record Answer(long Asking, long Value);
}
