using System.Globalization;
using System.Text;

namespace Engine.Services;

/// <summary>
/// Appends log lines to one file per day in a logs folder and keeps only the newest files.
/// Safe to call from any thread; a disk that cannot be written never throws into the caller and is
/// reported once on the error output.
/// Lines are written out together within <see cref="FlushDelay"/> of the first one still held, so that a refresh's
/// dozen lines cost one write instead of one each; a warning or an error is written at once with everything before
/// it, and so is whatever is held when the sink is disposed, the process exits or an unhandled exception ends it.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const int FilesKept = 7;

    public static readonly TimeSpan FlushDelay = TimeSpan.FromMilliseconds(500);

    private const string FilePrefix = "usdtseller-";
    private const int BufferChars = 16 * 1024;
    private const string FilePattern = FilePrefix + "????-??-??.log";

    private readonly string _folder;
    private readonly Func<DateTime> _now;
    private readonly TextWriter _errors;
    private readonly TimeProvider _time;
    private readonly object _gate = new();
    private ITimer? _flushTimer;
    private bool _flushPending;
    private StreamWriter? _writer;
    private string? _currentPath;
    private DateOnly _day;
    private bool _failureReported;
    private bool _disposed;

    public FileLogSink(string logsFolder, Func<DateTime>? now = null, TextWriter? errors = null, TimeProvider? time = null)
    {
        _folder = logsFolder;
        _now = now ?? (() => DateTime.Now);
        _errors = errors ?? Console.Error;
        _time = time ?? TimeProvider.System;
        AppDomain.CurrentDomain.ProcessExit += FlushOnExit;
        AppDomain.CurrentDomain.UnhandledException += FlushOnExit;
    }

    /// <summary>The file of the given day, whether or not it exists yet.</summary>
    public string PathFor(DateOnly day) =>
        Path.Combine(_folder, FilePrefix + day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) + ".log");

    public void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            var now = _now();
            try
            {
                var writer = WriterFor(DateOnly.FromDateTime(now));
                writer.WriteLine(LogLine.Format(now, level, message));
                if (level >= LogLevel.Warning)
                {
                    writer.Flush();
                }
                else
                {
                    FlushSoon();
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Drop the writer so the next line tries again: the disk may come back.
                CloseWriter();
                ReportOnce(e);
            }
        }
    }

    /// <summary>Writes out the lines held so far.</summary>
    public void Flush()
    {
        lock (_gate)
        {
            _flushPending = false;
            try
            {
                _writer?.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                CloseWriter();
                ReportOnce(e);
            }
        }
    }

    public void Dispose()
    {
        AppDomain.CurrentDomain.ProcessExit -= FlushOnExit;
        AppDomain.CurrentDomain.UnhandledException -= FlushOnExit;
        lock (_gate)
        {
            _disposed = true;
            _flushTimer?.Dispose();
            CloseWriter();
        }
    }

    private void FlushOnExit(object? sender, EventArgs e) => Flush();

    // One timer for the sink's life, armed only while lines are held: nothing runs while the log is quiet.
    private void FlushSoon()
    {
        if (_flushPending)
        {
            return;
        }

        _flushPending = true;
        _flushTimer ??= _time.CreateTimer(static sink => ((FileLogSink)sink!).Flush(), this, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        _flushTimer.Change(FlushDelay, Timeout.InfiniteTimeSpan);
    }

    private StreamWriter WriterFor(DateOnly day)
    {
        if (_writer is not null && day == _day)
        {
            return _writer;
        }

        CloseWriter();
        Directory.CreateDirectory(_folder);
        var path = PathFor(day);
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false), BufferChars);
        _currentPath = path;
        _day = day;
        DeleteOldFiles();
        return _writer;
    }

    private void DeleteOldFiles()
    {
        var files = Directory.GetFiles(_folder, FilePattern);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files.Take(Math.Max(0, files.Length - FilesKept)))
        {
            if (!string.Equals(file, _currentPath, StringComparison.Ordinal))
            {
                File.Delete(file);
            }
        }
    }

    private void CloseWriter()
    {
        try
        {
            _writer?.Dispose();
        }
        catch (IOException)
        {
            // The last flush failed; the failure was (or will be) reported by the write that hit it.
        }

        _writer = null;
        _currentPath = null;
    }

    private void ReportOnce(Exception e)
    {
        if (_failureReported)
        {
            return;
        }

        _failureReported = true;
        _errors.WriteLine($"Cannot write the log file in {_folder}; lines are dropped until it can be written again: {e.Message}");
    }
}
