using Engine.Core;
using Engine.Services;

namespace Engine.Tests.Core;

/// <summary>A runtime on a manual clock with a log that tests can read.</summary>
public sealed class EngineFixture : IDisposable
{
    public EngineFixture()
    {
        Runtime = new Runtime(Clock);
        Log.AddScopedSink(LogSink);
    }

    public ManualClock Clock { get; } = new();

    public Runtime Runtime { get; }

    public MemoryLogSink LogSink { get; } = new();

    /// <summary>Moves the clock on and runs one frame.</summary>
    public void Step(double seconds = 1.0 / 60)
    {
        Clock.Advance(seconds);
        Runtime.Frame();
    }

    public void StepFor(double seconds, double frame = 1.0 / 60)
    {
        var frames = (int)Math.Round(seconds / frame);
        for (var i = 0; i < frames; i++)
        {
            Step(frame);
        }
    }

    public void Dispose() => Log.RemoveScopedSink(LogSink);
}
