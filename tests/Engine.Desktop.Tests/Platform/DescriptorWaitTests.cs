/*
 * Checks what ends a DescriptorWait: a wake, data or a hang-up on the descriptor, events already
 * queued, or the timeout. The constructor builds the wait over the read end of an anonymous pipe,
 * and each test acts on the write end, the queued flag or Wake before looking at the result. xUnit
 * makes a new instance for each test, so no wake or byte carries over.
 */
using System.IO.Pipes;
using Engine.Desktop.Loop;
using Engine.Desktop.Platform;

namespace Engine.Desktop.Tests.Platform;

/// <summary>The wait on a descriptor and an eventfd, with a pipe standing in for the window system's connection.</summary>
public sealed class DescriptorWaitTests : IDisposable
{
    // Long enough that a wait ending by its timeout would show a wake or an event was missed.
    private static readonly TimeSpan Long = TimeSpan.FromSeconds(30);

    private readonly AnonymousPipeServerStream _writer = new(PipeDirection.Out);
    private readonly AnonymousPipeClientStream _reader;
    private readonly DescriptorWait _wait;
    /// <summary>
    /// Read through the callback given to the wait, so a test can change it after construction.
    /// </summary>
    private bool _queued;

    public DescriptorWaitTests()
    {
        _reader = new AnonymousPipeClientStream(PipeDirection.In, _writer.ClientSafePipeHandle);
        _wait = DescriptorWait.TryCreate((int)_reader.SafePipeHandle.DangerousGetHandle(), () => _queued)!;
    }

    [Fact]
    public async Task AWakeFromAnotherThreadEndsAWaitThatWouldOtherwiseLastForGood()
    {
        // Set just before the wait begins, so the wake may land slightly before it or during it;
        // either way the wait must end as woken.
        using var waiting = new ManualResetEventSlim();
        var wait = Task.Factory.StartNew(
            () =>
            {
                waiting.Set();
                return _wait.Wait(Timeout.InfiniteTimeSpan);
            },
            TaskCreationOptions.LongRunning);
        waiting.Wait();

        await Task.Run(_wait.Wake);

        Assert.Equal(WaitEnd.Woken, await wait.WaitAsync(Long));
    }

    [Fact]
    public void WakesBeforeAWaitEndItOnceAndAWakeAfterThatIsNotLost()
    {
        _wait.Wake();
        _wait.Wake();
        Assert.Equal(WaitEnd.Woken, _wait.Wait(Long));
        // The two wakes merged into one: a zero timeout finds nothing left over.
        Assert.Equal(WaitEnd.TimedOut, _wait.Wait(TimeSpan.Zero));

        _wait.Wake();
        Assert.Equal(WaitEnd.Woken, _wait.Wait(Long));
    }

    [Fact]
    public void DataOnTheConnectionEndsTheWaitAndIsLeftThereForTheWindowToRead()
    {
        _writer.WriteByte(42);
        _writer.Flush();

        // The wait only reports the data; the byte must still be in the pipe for the read that
        // follows.
        Assert.Equal(WaitEnd.WindowEvents, _wait.Wait(Long));
        Assert.Equal(42, _reader.ReadByte());
    }

    [Fact]
    public void EventsAlreadyReadIntoTheWindowsQueueEndTheWaitBeforeItBegins()
    {
        // The pipe stays empty, so only the callback can bring about this result.
        _queued = true;

        Assert.Equal(WaitEnd.WindowEvents, _wait.Wait(Long));
    }

    [Fact]
    public void AConnectionThatHungUpIsReportedOnceAndThenLeftOutRatherThanEndingEveryWait()
    {
        // Closing the only write end makes the read end report a hang-up, a state that would last
        // through later polls.
        _writer.Dispose();

        Assert.Equal(WaitEnd.WindowEvents, _wait.Wait(Long));
        Assert.Equal(WaitEnd.TimedOut, _wait.Wait(TimeSpan.FromMilliseconds(1)));
        // With the descriptor left out, a wake must still get through.
        _wait.Wake();
        Assert.Equal(WaitEnd.Woken, _wait.Wait(Long));
    }

    [Fact]
    public void ATimedWaitWithNothingToEndItTimesOut()
    {
        Assert.Equal(WaitEnd.TimedOut, _wait.Wait(TimeSpan.FromMilliseconds(5)));
    }

    public void Dispose()
    {
        // The wait goes first, while the descriptor it polls is still open.
        _wait.Dispose();
        _reader.Dispose();
        _writer.Dispose();
    }
}
