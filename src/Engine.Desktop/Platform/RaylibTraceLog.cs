using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Services;
using Raylib_cs;

namespace Engine.Desktop.Platform;

/// <summary>
/// Sends raylib's own lines (and miniaudio's, which raylib passes on) to the app's log at debug level instead of the
/// terminal: a machine without a sound card otherwise greets the user with audio errors the app already handles.
/// While held, lines wait in memory in their order: writing out the forty-odd lines of the window's opening cost the
/// first frame up to 30 ms.
/// </summary>
internal static unsafe class RaylibTraceLog
{
    private static readonly Lock Gate = new();
    private static readonly Queue<string> Held = new();
    private static bool s_holding;

    public static void Route()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&Write);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Write(int level, sbyte* format, sbyte* args)
    {
        // raylib's own level stays in the text; to the app every one of these lines is a debug line.
        Take($"raylib {LevelName(level)}: {Logging.GetLogMessage((nint)format, (nint)args)}");
    }

    /// <summary>One of raylib's lines, held or written to the log at debug level.</summary>
    internal static void Take(string line)
    {
        if (Volatile.Read(ref s_holding))
        {
            lock (Gate)
            {
                if (s_holding)
                {
                    Held.Enqueue(line);
                    return;
                }
            }
        }

        Log.Debug(line);
    }

    /// <summary>Keeps raylib's lines from now on until <see cref="HeldLines.Release"/> or disposal writes them out.</summary>
    public static HeldLines Hold()
    {
        Volatile.Write(ref s_holding, true);
        return new HeldLines();
    }

    // Held lines first, in order; a line that comes meanwhile waits for them under the same lock.
    private static void WriteOutHeld()
    {
        lock (Gate)
        {
            while (Held.TryDequeue(out var line))
            {
                Log.Debug(line);
            }

            s_holding = false;
        }
    }

    /// <summary>The hold on raylib's lines; disposing it writes them out at once if nothing has yet.</summary>
    public sealed class HeldLines : IDisposable
    {
        private int _released;

        /// <summary>Writes the held lines out on the thread pool, and every later line straight away.</summary>
        public void Release()
        {
            if (Interlocked.Exchange(ref _released, 1) == 0)
            {
                ThreadPool.QueueUserWorkItem(_ => WriteOutHeld());
            }
        }

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _released, 1) == 0)
            {
                WriteOutHeld();
            }
        }
    }

    private static string LevelName(int level) => (TraceLogLevel)level switch
    {
        TraceLogLevel.Trace => "trace",
        TraceLogLevel.Debug => "debug",
        TraceLogLevel.Info => "info",
        TraceLogLevel.Warning => "warning",
        TraceLogLevel.Error => "error",
        TraceLogLevel.Fatal => "fatal",
        _ => "level " + level,
    };
}
