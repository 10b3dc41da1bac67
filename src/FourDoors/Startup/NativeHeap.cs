using System.Runtime.InteropServices;

namespace FourDoors.Desktop.Startup;

/// <summary>
/// glibc's malloc settings for a process that rasterises pictures on several threads. Its defaults let
/// freed pixel and layer buffers stay in per-thread arenas, so the process keeps each thread's busiest
/// picture resident long after it was drawn. Elsewhere (musl, Windows, macOS) nothing is changed.
/// </summary>
internal static unsafe class NativeHeap
{
    private const int MTrimThreshold = -1;
    private const int MMmapThreshold = -3;
    private const int MArenaMax = -8;

    // glibc gives a thread its own arena when it meets another in one, up to eight per core; each keeps
    // what its thread freed. The game's threads seldom allocate at once: two serve them (measured: 2 MB
    // off the walk's peak).
    private const int Arenas = 2;

    // Buffers this big and up (a 256x256 picture) are mapped on their own and go back to the system when freed.
    private const int MapFrom = 256 << 10;

    // Free memory at the top of a heap beyond this is returned at once.
    private const int KeepAtTop = 1 << 20;

    private static delegate* unmanaged[Cdecl]<nuint, int> _trim;

    /// <summary>Hands freed native memory back to the system (glibc only; elsewhere nothing).</summary>
    public static void Trim()
    {
        if (_trim != null)
        {
            _ = _trim(0);
        }
    }

    public static void Tune()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libc.so.6", out var libc))
        {
            return;
        }

        // Only glibc has this export, and only glibc's mallopt takes these settings.
        if (!NativeLibrary.TryGetExport(libc, "gnu_get_libc_version", out _) || !NativeLibrary.TryGetExport(libc, "mallopt", out var address))
        {
            return;
        }

        if (NativeLibrary.TryGetExport(libc, "malloc_trim", out var trim))
        {
            _trim = (delegate* unmanaged[Cdecl]<nuint, int>)trim;
        }

        var mallopt = (delegate* unmanaged[Cdecl]<int, int, int>)address;
        _ = mallopt(MMmapThreshold, MapFrom);
        _ = mallopt(MTrimThreshold, KeepAtTop);
        _ = mallopt(MArenaMax, Arenas);
    }
}
