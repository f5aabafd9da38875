using System.Threading.Channels;

namespace Identity.Tests.Support;

/// <summary>Records each sign-in-state notification: who was signed in when it ran, and on which thread.</summary>
internal sealed class StateRecorder
{
    private readonly Channel<Observation> _seen = Channel.CreateUnbounded<Observation>();

    public void Handle(object? sender, EventArgs e)
    {
        var auth = Assert.IsType<IdentityAuth>(sender);
        _seen.Writer.TryWrite(new Observation(
            auth.CurrentUser?.UserId, Environment.CurrentManagedThreadId, Thread.CurrentThread.IsThreadPoolThread));
    }

    // The limit only keeps a missing notification from hanging the run.
    public Task<Observation> NextAsync() => _seen.Reader.ReadAsync().AsTask().WaitAsync(TimeSpan.FromSeconds(20));

    public int Unread => _seen.Reader.Count;

    public sealed record Observation(string? UserId, int ThreadId, bool OnThreadPool);
}
