using Backend.Storage;

namespace Backend.Tests;

/// <summary>Callers share askings, but never take the answer of an asking begun before they arrived.</summary>
public sealed class SharedAskTests
{
    [Fact]
    public void ACallerAloneAsksAgainEveryTime()
    {
        var asked = 0;
        var shared = new SharedAsk(() => ++asked);

        Assert.Equal([1, 2, 3], new[] { shared.Ask(), shared.Ask(), shared.Ask() });
    }

    /// <summary>
    /// Each asking reports what it saw as it began and then takes a while, and four threads keep one under way nearly
    /// always: a caller that took the answer of the asking under way when it arrived would see a value from before it.
    /// </summary>
    [Fact]
    public async Task ACallerArrivingWhileAnotherAsksGetsAnAnswerBegunAfterItCame()
    {
        long current = 0;
        var shared = new SharedAsk(() =>
        {
            var seen = Volatile.Read(ref current);
            Thread.SpinWait(2_000);
            return seen;
        });
        using var stop = new CancellationTokenSource();
        var others = Enumerable.Range(0, 4).Select(_ => Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                shared.Ask();
            }
        })).ToArray();

        var behind = 0;
        for (long i = 1; i <= 2_000; i++)
        {
            Volatile.Write(ref current, i);
            if (shared.Ask() < i)
            {
                behind++;
            }
        }
        await stop.CancelAsync();
        await Task.WhenAll(others);

        Assert.Equal(0, behind);
    }

    [Fact]
    public async Task AFailedAskingFailsItsCallerAndTheNextCallerAsksAfresh()
    {
        var asked = 0;
        var shared = new SharedAsk(() => ++asked == 1 ? throw new InvalidOperationException("closed") : asked);

        Assert.Throws<InvalidOperationException>(() => shared.Ask());
        Assert.Equal(2, await Task.Run(shared.Ask));
    }
}
