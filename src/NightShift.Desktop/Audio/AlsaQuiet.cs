using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace NightShift.Desktop;

/// <summary>
/// On a machine without a sound card the ALSA library prints some thirty lines of its own errors
/// while the audio device is looked for. They say nothing a player can act on: the game says once
/// that it runs silent. This hands ALSA a handler that drops its messages; without ALSA it does nothing.
/// </summary>
static unsafe class AlsaQuiet
{
    // ALSA's handler takes a printf-style tail of arguments; this one reads none of them.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Drop(IntPtr file, int line, IntPtr function, int error, IntPtr format) { }

    static bool installed;

    public static void Install()
    {
        if (installed || !OperatingSystem.IsLinux()) return;
        installed = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return;
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>, int>)setHandler;
        set(&Drop);
    }
}
