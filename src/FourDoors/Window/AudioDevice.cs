using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using FourDoors.Game.Platform;
using Raylib_cs;

namespace FourDoors.Desktop.Window;

/// <summary>Opens raylib's audio device, quietly: a machine without sound gets one line in the developer log.</summary>
internal static unsafe class AudioDevice
{
    public static bool Open(DevLog log)
    {
        SilenceAlsa();

        // raylib warns on standard out when there is no device (the caller keeps its log level at errors
        // meanwhile); the log line below says it once.
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Info("No audio device: the game runs silent.");
            return false;
        }

        Raylib.SetMasterVolume(0.7f);
        return true;
    }

    /// <summary>Without a sound card, ALSA prints a screenful of errors to standard error while raylib looks for a device.</summary>
    private static void SilenceAlsa()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var alsa))
        {
            return;
        }

        if (NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler))
        {
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>, int>)setHandler)(&IgnoreAlsaError);
        }
    }

    // ALSA's handler is variadic; the extra arguments are simply not read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreAlsaError(IntPtr file, int line, IntPtr function, int error, IntPtr format)
    {
    }
}
