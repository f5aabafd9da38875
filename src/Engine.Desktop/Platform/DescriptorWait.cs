using System.Runtime.InteropServices;
using Engine.Desktop.Loop;

namespace Engine.Desktop.Platform;

/// <summary>
/// Waits until a file descriptor has something to read (the window system's connection), another thread wakes it
/// (through an eventfd of its own), or the timeout runs out. Nothing is read from the watched descriptor: the
/// window's own poll still takes every event, so each one reaches raylib and the event queue once, in order.
/// Linux only.
/// </summary>
internal sealed unsafe partial class DescriptorWait : ILoopWait, IDisposable
{
    private const short PollIn = 0x001;
    private const short PollError = 0x008;
    private const short PollHangUp = 0x010;
    private const short PollInvalid = 0x020;
    private const int EventFdCloseOnExec = 0x80000;
    private const int EventFdNonBlocking = 0x800;

    private readonly Func<bool> _alreadyQueued;
    private readonly int _wake;
    private int _source;
    private int _wakePending;

    private DescriptorWait(int source, int wake, Func<bool> alreadyQueued)
    {
        _source = source;
        _wake = wake;
        _alreadyQueued = alreadyQueued;
    }

    public bool EventsEndWait => true;

    /// <summary>
    /// Watches <paramref name="source"/>; <paramref name="alreadyQueued"/> says whether events were already read off
    /// it into a queue of the caller's (then there is nothing to wait for). Null where no eventfd can be made.
    /// </summary>
    public static DescriptorWait? TryCreate(int source, Func<bool> alreadyQueued)
    {
        if (!OperatingSystem.IsLinux() || source < 0)
        {
            return null;
        }

        var wake = EventFd(0, EventFdCloseOnExec | EventFdNonBlocking);
        return wake < 0 ? null : new DescriptorWait(source, wake, alreadyQueued);
    }

    public WaitEnd Wait(TimeSpan timeout)
    {
        if (_alreadyQueued())
        {
            return WaitEnd.WindowEvents;
        }

        var fds = stackalloc PollDescriptor[2];
        fds[0] = new PollDescriptor { Descriptor = _source, Events = PollIn };
        fds[1] = new PollDescriptor { Descriptor = _wake, Events = PollIn };

        // Rounded up: waking a fraction of a millisecond early would only turn the loop once more for nothing.
        var milliseconds = timeout == Timeout.InfiniteTimeSpan ? -1
            : timeout <= TimeSpan.Zero ? 0
            : (int)Math.Min(int.MaxValue, Math.Ceiling(timeout.TotalMilliseconds));
        var ready = Poll(fds, 2, milliseconds);
        if (ready <= 0)
        {
            // 0: the time is up; below 0: a signal came in, and the loop's next turn decides what is due.
            return WaitEnd.TimedOut;
        }

        if ((fds[0].ReturnedEvents & (PollError | PollHangUp | PollInvalid)) != 0)
        {
            // A connection that is gone would report itself readable forever; wait on the wakes and timeouts alone.
            _source = -1;
        }

        if ((fds[1].ReturnedEvents & PollIn) != 0)
        {
            // Emptied before a new wake may write again; a wake in between has its work taken by the coming turn.
            ulong count;
            _ = Read(_wake, &count, sizeof(ulong));
            Volatile.Write(ref _wakePending, 0);
            return WaitEnd.Woken;
        }

        return WaitEnd.WindowEvents;
    }

    public void Wake()
    {
        // One write until the wait has taken it: any number of wakes before then end the same wait.
        if (Interlocked.Exchange(ref _wakePending, 1) == 1)
        {
            return;
        }

        ulong one = 1;
        _ = Write(_wake, &one, sizeof(ulong));
    }

    public void Dispose() => _ = Close(_wake);

    [StructLayout(LayoutKind.Sequential)]
    private struct PollDescriptor
    {
        public int Descriptor;
        public short Events;
        public short ReturnedEvents;
    }

    [LibraryImport("libc", EntryPoint = "poll")]
    private static partial int Poll(PollDescriptor* fds, nuint count, int timeoutMilliseconds);

    [LibraryImport("libc", EntryPoint = "eventfd")]
    private static partial int EventFd(uint initial, int flags);

    [LibraryImport("libc", EntryPoint = "read")]
    private static partial nint Read(int fd, void* buffer, nuint count);

    [LibraryImport("libc", EntryPoint = "write")]
    private static partial nint Write(int fd, void* buffer, nuint count);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
