using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Velocrag.Engine.Audio;

/// <summary>
/// On Linux, ALSA prints its own error lines on standard error while the audio device is probed (a machine
/// without a sound card prints dozens). The host reports a missing device once, in the log; this routes
/// ALSA's lines nowhere. Harmless where ALSA is absent.
/// </summary>
internal static unsafe partial class AlsaErrorSilencer
{
    private static bool _installed;

    public static void Install()
    {
        if (_installed || !OperatingSystem.IsLinux())
        {
            return;
        }

        _installed = true;
        try
        {
            _ = snd_lib_error_set_handler(&Ignore);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA: nothing prints.
        }
    }

    // ALSA's handler type is variadic; the extra arguments are simply not read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(byte* file, int line, byte* function, int error, byte* format)
    {
    }

    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void> handler);
}
