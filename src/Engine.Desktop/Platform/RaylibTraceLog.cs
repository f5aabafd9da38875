using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Services;
using Raylib_cs;

namespace Engine.Desktop.Platform;

/// <summary>
/// Sends raylib's own lines (and miniaudio's, which raylib passes on) to the app's log at debug level instead of the
/// terminal: a machine without a sound card otherwise greets the user with audio errors the app already handles.
/// </summary>
internal static unsafe class RaylibTraceLog
{
    public static void Route()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&Write);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Write(int level, sbyte* format, sbyte* args)
    {
        // raylib's own level stays in the text; to the app every one of these lines is a debug line.
        var message = Logging.GetLogMessage((nint)format, (nint)args);
        Log.Debug($"raylib {LevelName(level)}: {message}");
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
