namespace Engine.Services;

/// <summary>Writes each log line, stamped with the local time of day, to the console or another writer.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly TextWriter _output;
    private readonly Func<DateTime> _now;

    public ConsoleLogSink(TextWriter? output = null, Func<DateTime>? now = null)
    {
        _output = output ?? Console.Out;
        _now = now ?? (() => DateTime.Now);
    }

    public void Write(LogLevel level, string message)
    {
        var line = LogLine.Format(_now(), level, message);
        lock (_output)
        {
            _output.WriteLine(line);
        }
    }
}
