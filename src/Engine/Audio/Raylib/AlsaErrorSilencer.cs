using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Zanvoria.Engine.Audio.Raylib;

/// <summary>
/// On Linux the sound library opens the device through ALSA, which prints its own error lines to the console
/// when the machine has no sound card (a server, a virtual display). The game says once in its log that it
/// plays without sound, so ALSA's lines are only noise: its error handler is replaced by one that drops them.
/// </summary>
internal static unsafe class AlsaErrorSilencer
{
    private static bool done;

    public static void Apply()
    {
        if (done || !OperatingSystem.IsLinux())
        {
            return;
        }
        done = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out IntPtr alsa)
            || !NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out IntPtr setHandler))
        {
            return;
        }
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>, int>)setHandler)(&Drop);
    }

    // ALSA's handler is variadic; the fixed arguments are all it passes in registers that matter here, and none is read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Drop(IntPtr file, int line, IntPtr function, int error, IntPtr format)
    {
    }
}
