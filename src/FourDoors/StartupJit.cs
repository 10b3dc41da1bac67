using System.Runtime;
using FourDoors.Desktop.Pictures;

namespace FourDoors.Desktop;

/// <summary>
/// The runtime's own start-up profile: a start records which methods it had to compile (generic code over
/// the game's own types, which precompiled images cannot hold), and the next start compiles those on a
/// spare core ahead of the main thread's need, while the window opens.
/// </summary>
internal static class StartupJit
{
    private const string ProfileName = "window-start.jitprofile";

    private static int _recording;

    public static void Begin(bool headless)
    {
        // A headless run takes other paths; its profile would only displace the window's.
        if (headless || RasterDiskCache.DefaultFolder() is not { } pictures || Path.GetDirectoryName(pictures) is not { } folder)
        {
            return;
        }

        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without the folder the start is as quick as a first one, no worse.
            return;
        }

        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(ProfileName);
        _recording = 1;
    }

    /// <summary>
    /// Ends the recording once the first frame is out: what a start needs is what the next one should
    /// compile ahead. A whole session's methods would keep a core busy beside the next window's opening
    /// (measured: a profile left by a whole play made the next first frame 3 to 8 ms later).
    /// </summary>
    public static void FirstFrameShown()
    {
        if (Interlocked.Exchange(ref _recording, 0) == 1)
        {
            // Written as it stops; off the main thread, which has frames to draw.
            _ = Task.Run(() => ProfileOptimization.StartProfile(null));
        }
    }
}
