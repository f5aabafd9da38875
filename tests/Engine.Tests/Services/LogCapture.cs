using Engine.Services;

namespace Engine.Tests.Services;

/// <summary>Catches what the engine logs while it is alive.</summary>
internal sealed class LogCapture : IDisposable
{
    public LogCapture() => Log.AddScopedSink(Sink);

    public MemoryLogSink Sink { get; } = new();

    public IEnumerable<string> Warnings => Sink.Messages(LogLevel.Warning);

    public void Dispose() => Log.RemoveScopedSink(Sink);
}
