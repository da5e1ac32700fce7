using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine;

/// <summary>
/// Keeps the sound libraries quiet while the mixer looks for a sound device, since the mixer
/// reports the outcome itself in one line: raylib's log is switched off, and ALSA's error
/// messages (alsa-lib writes every failed step of opening a card to standard error, about 35
/// lines on a machine without one) go to a handler that drops them. ALSA is reached through
/// its own library, loaded here and kept loaded so the handler stays in place while raylib's
/// audio back end opens and closes it; without ALSA on the machine there is nothing to quiet.
/// </summary>
static unsafe class QuietDeviceProbe
{
    static bool looked;
    static delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int> setErrorHandler;

    /// <summary>From here until <see cref="End"/> the sound libraries write nothing.</summary>
    public static void Begin()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        var set = AlsaSetErrorHandler();
        if (set != null) set(&Drop);
    }

    /// <summary>Puts ALSA's own error handler back and raylib's log at <paramref name="level"/>.</summary>
    public static void End(TraceLogLevel level)
    {
        var set = AlsaSetErrorHandler();
        if (set != null) set(null);
        Raylib.SetTraceLogLevel(level);
    }

    static delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int> AlsaSetErrorHandler()
    {
        if (looked) return setErrorHandler;
        looked = true;
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return null;
        if (NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var export))
            setErrorHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)export;
        return setErrorHandler;
    }

    // alsa-lib's handler is (file, line, function, error, format, ...); the arguments after
    // the format are never read, so the fixed ones are all this needs to declare.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Drop(nint file, int line, nint function, int error, nint format) { }
}
