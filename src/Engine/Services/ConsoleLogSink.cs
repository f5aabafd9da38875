namespace Engine.Services;

/// <summary>
/// Writes each log line at or above its minimum level, stamped with the local time of day, to the console or another
/// writer. Debug lines are left out unless asked for: the terminal shows what a user may need to read.
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly TextWriter _output;
    private readonly Func<DateTime> _now;
    private readonly LogLevel _minimum;

    public ConsoleLogSink(TextWriter? output = null, Func<DateTime>? now = null, LogLevel minimum = LogLevel.Info)
    {
        _output = output ?? Console.Out;
        _now = now ?? (() => DateTime.Now);
        _minimum = minimum;
    }

    public void Write(LogLevel level, string message)
    {
        if (level < _minimum)
        {
            return;
        }

        var line = LogLine.Format(_now(), level, message);
        lock (_output)
        {
            _output.WriteLine(line);
        }
    }
}
