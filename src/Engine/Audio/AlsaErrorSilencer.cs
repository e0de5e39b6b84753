using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Audio;

/// <summary>
/// On Linux, ALSA prints its own error lines to the terminal when there is no sound card ("cannot
/// find card '0'" and a dozen more). Opening the device goes through ALSA, so before that its
/// error handler is pointed at a function that ignores them: the game reports the missing
/// device once, in its own log. Best effort: nothing happens where ALSA is not installed.
/// </summary>
internal static unsafe class AlsaErrorSilencer
{
    private static bool installed;
    private static IntPtr library;

    public static void Install()
    {
        if (installed || !OperatingSystem.IsLinux())
        {
            return;
        }

        installed = true;
        try
        {
            if (!NativeLibrary.TryLoad("libasound.so.2", out library) ||
                !NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out IntPtr setHandler))
            {
                return;
            }

            // the library stays loaded so the handler outlives the device's own load and unload
            var set = (delegate* unmanaged[Cdecl]<IntPtr, int>)setHandler;
            delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void> ignore = &Ignore;
            set((IntPtr)ignore);
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException or EntryPointNotFoundException)
        {
            // no ALSA: nothing to silence
        }
    }

    // ALSA's handler is variadic (file, line, function, err, fmt, ...); the fixed arguments are all it needs to accept
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Ignore(IntPtr file, int line, IntPtr function, int err, IntPtr fmt)
    {
    }
}
