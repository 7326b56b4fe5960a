using System.Runtime.InteropServices;

namespace Zanvoria.Engine.Audio.Raylib;

/// <summary>
/// On Linux the sound library opens the device through ALSA, which prints its own error lines to the console
/// when the machine has no sound card (a server, a virtual display). The game says once in its log that it
/// plays without sound, so ALSA's lines are only noise: its error handler is replaced by one that drops them.
/// </summary>
internal static class AlsaErrorSilencer
{
    // ALSA's handler is variadic; the fixed arguments are all it passes that matter here, and none is read.
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void ErrorHandler(IntPtr file, int line, IntPtr function, int error, IntPtr format);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int SetErrorHandler(IntPtr handler);

    // Kept for the life of the process: ALSA calls it whenever it has something to say.
    private static ErrorHandler? drop;

    public static void Apply()
    {
        if (drop != null || !OperatingSystem.IsLinux())
        {
            return;
        }
        drop = static (_, _, _, _, _) => { };
        if (!NativeLibrary.TryLoad("libasound.so.2", out IntPtr alsa)
            || !NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out IntPtr setHandler))
        {
            return;
        }
        Marshal.GetDelegateForFunctionPointer<SetErrorHandler>(setHandler)(Marshal.GetFunctionPointerForDelegate(drop));
    }
}
