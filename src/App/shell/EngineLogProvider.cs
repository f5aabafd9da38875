using Engine.Services;
using Microsoft.Extensions.Logging;
using EngineLogLevel = Engine.Services.LogLevel;
using HostLogLevel = Microsoft.Extensions.Logging.LogLevel;

namespace App.Shell;

/// <summary>
/// Puts the in-process services' log lines into the app's log, so the terminal shows one kind of line. Their routine
/// lines (start-up, one line per request) become debug lines; warnings and errors keep their level.
/// </summary>
internal sealed class EngineLogProvider : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new EngineLogger(ShortName(categoryName));

    public void Dispose()
    {
    }

    private static EngineLogLevel LevelFor(HostLogLevel level) => level switch
    {
        HostLogLevel.Warning => EngineLogLevel.Warning,
        HostLogLevel.Error or HostLogLevel.Critical => EngineLogLevel.Error,
        _ => EngineLogLevel.Debug,
    };

    private static string ShortName(string category) => category[(category.LastIndexOf('.') + 1)..];

    private sealed class EngineLogger(string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(HostLogLevel logLevel) => logLevel != HostLogLevel.None;

        public void Log<TState>(HostLogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel))
            {
                return;
            }

            var message = formatter(state, exception);
            if (exception is not null)
            {
                message += $" ({exception.GetType().Name}: {exception.Message})";
            }

            Engine.Services.Log.Write(LevelFor(logLevel), $"{category}: {message}");
        }
    }
}
