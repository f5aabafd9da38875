namespace Engine.Core;

/// <summary>A monotonic source of elapsed time. The window uses the real one; tests use <see cref="ManualClock"/>.</summary>
public interface IClock
{
    /// <summary>Time elapsed since the clock was created; never goes backwards.</summary>
    TimeSpan Elapsed { get; }
}
