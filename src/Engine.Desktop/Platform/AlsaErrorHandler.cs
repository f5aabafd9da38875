using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Services;

namespace Engine.Desktop.Platform;

/// <summary>
/// ALSA prints its own errors straight to standard error (a dozen "ALSA lib ... cannot find card" lines on a machine
/// without a sound card) while miniaudio probes for a device. This installs a handler that moves them into the app's
/// log at debug level. It must run before the audio device is opened; where ALSA is not installed it does nothing.
/// </summary>
internal static unsafe class AlsaErrorHandler
{
    // Loaded once and never freed, so the handler stays installed when miniaudio loads and unloads the library.
    private static nint _library;

    public static void Install()
    {
        if (!OperatingSystem.IsLinux() || _library != 0)
        {
            return;
        }

        if (!NativeLibrary.TryLoad("libasound.so.2", out var library))
        {
            return;
        }

        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var export))
        {
            NativeLibrary.Free(library);
            return;
        }

        _library = library;
        var setHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)export;
        setHandler(&Write);
    }

    // ALSA's handler is variadic; the fixed arguments come first on every ABI Linux runs on, and the format's
    // arguments are left unread, so the line shows the format as it stands.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Write(sbyte* file, int line, sbyte* function, int error, sbyte* format) =>
        Log.Debug($"ALSA {Marshal.PtrToStringUTF8((nint)file)}:{line} ({Marshal.PtrToStringUTF8((nint)function)}): {Marshal.PtrToStringUTF8((nint)format)}"
            + (error == 0 ? "" : $" (error {error})"));
}
