using UsdtSeller.Platform;

namespace Engine.Services;

/// <summary>
/// The engine's log: plain lines at debug, info, warning and error level, fanned out to every registered sink.
/// A sink added with <see cref="AddScopedSink"/> hears only the lines written in its <see cref="AmbientScope"/>, so
/// apps run side by side in one process (the tests) each read their own.
/// Never pass it a password, a token or a whole account record.
/// </summary>
public static class Log
{
    private static readonly SinkList Global = new();

    public static void AddSink(ILogSink sink) => Global.Add(sink);

    public static void RemoveSink(ILogSink sink) => Global.Remove(sink);

    /// <summary>Adds a sink for the lines of the calling flow's scope, begun here when the flow has none.</summary>
    public static void AddScopedSink(ILogSink sink) => AmbientScope.Ensure().Get<SinkList>().Add(sink);

    public static void RemoveScopedSink(ILogSink sink) => AmbientScope.Current?.Find<SinkList>()?.Remove(sink);

    public static void Debug(string message) => Write(LogLevel.Debug, message);

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        Global.Write(level, message);
        AmbientScope.Current?.Find<SinkList>()?.Write(level, message);
    }

    private sealed class SinkList
    {
        private readonly Lock _gate = new();
        private ILogSink[] _sinks = [];

        public void Add(ILogSink sink)
        {
            lock (_gate)
            {
                _sinks = [.. _sinks, sink];
            }
        }

        public void Remove(ILogSink sink)
        {
            lock (_gate)
            {
                _sinks = [.. _sinks.Where(s => !ReferenceEquals(s, sink))];
            }
        }

        public void Write(LogLevel level, string message)
        {
            foreach (var sink in Volatile.Read(ref _sinks))
            {
                sink.Write(level, message);
            }
        }
    }
}
