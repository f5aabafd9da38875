namespace Engine.Services;

/// <summary>Where log lines go: the console, a file in the data folder, or memory for tests.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}
