using App.Shell;

namespace App.Tests.Shell;

/// <summary>
/// Start-up's garbage is collected once, only after the in-process services have started (their start is the bulk of
/// it), whether they started or failed, and never after the app has closed.
/// </summary>
public sealed class StartUpGarbageTests
{
    private int _collections;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task CollectsOnceTheServicesHaveStartedOrFailedAndNotBefore(bool servicesStart)
    {
        var services = new TaskCompletionSource();
        var collecting = StartUpGarbage.CollectOnceSettledAsync(services.Task, TimeSpan.Zero, Collect, CancellationToken.None);

        await Task.Yield();
        Assert.False(collecting.IsCompleted);
        Assert.Equal(0, _collections);

        if (servicesStart)
        {
            services.SetResult();
        }
        else
        {
            services.SetException(new InvalidOperationException("The local services did not start."));
        }

        await collecting;
        Assert.Equal(1, _collections);
    }

    [Fact]
    public async Task AnAppClosedBeforeStartUpSettlesIsNotCollected()
    {
        using var closing = new CancellationTokenSource();
        var collecting = StartUpGarbage.CollectOnceSettledAsync(Task.CompletedTask, Timeout.InfiniteTimeSpan, Collect, closing.Token);

        await closing.CancelAsync();
        await collecting;

        Assert.Equal(0, _collections);
    }

    private void Collect() => _collections++;
}
