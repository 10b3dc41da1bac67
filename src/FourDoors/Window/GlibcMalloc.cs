using System.Runtime.InteropServices;

namespace FourDoors.Desktop.Window;

/// <summary>
/// glibc raises its mmap threshold each time a large block is freed, after which picture-sized buffers
/// come from heaps and arenas that keep their pages: the window's peak memory grew by a third that way.
/// A fixed threshold keeps every large buffer in its own mapping, returned to the system when freed.
/// </summary>
internal static partial class GlibcMalloc
{
    private const int MmapThreshold = -3;
    private const int ThresholdBytes = 128 * 1024;

    public static void KeepLargeBlocksMapped()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = Mallopt(MmapThreshold, ThresholdBytes);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // Not glibc (musl has no such tuning): nothing to set.
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int Mallopt(int param, int value);
}
