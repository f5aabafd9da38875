namespace Engine.Services;

/// <summary>From the most detailed to the most serious; a sink shows a level and every level above it.</summary>
public enum LogLevel
{
    Debug,
    Info,
    Warning,
    Error,
}
