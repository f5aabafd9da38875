namespace Identity.Events;

// Runs the state notifications one at a time, in the order they were posted, on the thread pool, so a
// handler never runs inside the call that changed the state and never sees two notifications at once.
internal sealed class ThreadPoolEventQueue
{
    private readonly Queue<Action> _pending = new();
    private readonly Lock _gate = new();
    private bool _draining;

    public void Post(Action notification)
    {
        lock (_gate)
        {
            _pending.Enqueue(notification);
            if (_draining)
            {
                return;
            }
            _draining = true;
        }
        ThreadPool.QueueUserWorkItem(static queue => queue.Drain(), this, preferLocal: false);
    }

    private void Drain()
    {
        while (true)
        {
            Action next;
            lock (_gate)
            {
                if (!_pending.TryDequeue(out next!))
                {
                    _draining = false;
                    return;
                }
            }
            next();
        }
    }
}
