using FourDoors.Desktop.Startup;
using FourDoors.Engine.Content;
using FourDoors.Game.Platform;
using Raylib_cs;

namespace FourDoors.Desktop.Window;

/// <summary>
/// The window on its way: the display found, then the bare window, then the game's host in it. Each step
/// is a call on what the one before gave, so they cannot come in another order.
/// </summary>
internal sealed class WindowOpening
{
    // The display's probe, held until the window exists: closing the only client of a plain X server
    // resets it, and raylib's own connection would then wait for the reset.
    private Action? _probe;
    private bool _opened;

    private WindowOpening(Action? probe)
    {
        _probe = probe;
    }

    /// <summary>
    /// Throws <see cref="DisplayUnavailableException"/> where a window cannot open. raylib's start-up chatter
    /// would mix with a script's output on standard out, and the audio device's search for a sound card
    /// warns at length: both are quiet from here until the host is made.
    /// </summary>
    public static WindowOpening Probe()
    {
        var probe = OperatingSystem.IsLinux() ? DisplayProbe.CheckLinuxDisplay() : null;
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        return new WindowOpening(probe);
    }

    /// <summary>Opens the bare window, before anything of the game is read.</summary>
    public void Open()
    {
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        try
        {
            _opened = true;
            StartMarks.Mark("init-window");
            Raylib.InitWindow(WindowHost.DefaultWidth, WindowHost.DefaultHeight, WindowHost.Title);
            StartMarks.Mark("init-window-done");
        }
        finally
        {
            Interlocked.Exchange(ref _probe, null)?.Invoke();
        }
    }

    /// <summary>Closes the window of a start that went no further.</summary>
    public static void Close()
    {
        if (Raylib.IsWindowReady())
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>The game's host in the opened window, once what was made beside it is ready. Throws
    /// <see cref="DisplayUnavailableException"/> if the window did not open after all.</summary>
    /// <param name="screenshots">Where F12 puts its pictures; null takes none.</param>
    public WindowHost Host(ContentLibrary content, DevLog log, bool forAutomation, OpeningWork beside, string? screenshots) =>
        _opened ? WindowHost.In(content, log, forAutomation, beside, screenshots) : throw new InvalidOperationException("open the window before making its host");
}
