using System.Diagnostics;

namespace Engine.Core;

/// <summary>Monotonic elapsed time from the machine's high-resolution timer.</summary>
public sealed class SystemClock : IClock
{
    private readonly long _start = Stopwatch.GetTimestamp();

    public TimeSpan Elapsed => Stopwatch.GetElapsedTime(_start);
}
