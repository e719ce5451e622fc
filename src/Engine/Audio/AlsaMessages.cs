using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace CargoTown.Engine.Audio;

/// <summary>
/// ALSA's library prints its own complaints straight to standard error ("ALSA lib pcm.c: Unknown
/// PCM default", one line per device it tried) when a machine has no sound device. The game says
/// that once, in its own log, so those lines are switched off before the device is opened.
/// </summary>
internal static unsafe class AlsaMessages
{
    private static bool _silenced;

    public static void Silence()
    {
        if (_silenced || !OperatingSystem.IsLinux()) return;
        _silenced = true;
        try
        {
            // A refusal only leaves ALSA's own lines on standard error; the sound works the same.
            _ = snd_lib_error_set_handler(&Ignore);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // No ALSA here, so nothing of it to silence.
        }
    }

    // The handler is variadic in C; the fixed arguments come first, and the rest are ignored.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Ignore(sbyte* file, int line, sbyte* function, int error, sbyte* format) { }

    [DllImport("libasound.so.2")]
    private static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);
}
