namespace Backend.Storage;

/// <summary>
/// Raised after a commit that may make background work due (selling switched on, a withdrawal requested, a deposit
/// credited, a rate set), on this instance or, through PostgreSQL's <c>NOTIFY</c>, on another one. The worker sleeps
/// on it between the times it knows work to be due.
/// </summary>
internal sealed class WorkSignal
{
    private TaskCompletionSource _pending = NewPending();

    public void Raise() => Volatile.Read(ref _pending).TrySetResult();

    /// <summary>
    /// A task that completes at the next <see cref="Raise"/>. Arm before reading what is due: a raise after that
    /// read is then never missed, and one before it was seen by the read.
    /// </summary>
    public Task Arm()
    {
        while (true)
        {
            var current = Volatile.Read(ref _pending);
            if (!current.Task.IsCompleted)
            {
                return current.Task;
            }
            var fresh = NewPending();
            if (Interlocked.CompareExchange(ref _pending, fresh, current) == current)
            {
                return fresh.Task;
            }
        }
    }

    private static TaskCompletionSource NewPending() => new(TaskCreationOptions.RunContinuationsAsynchronously);
}
